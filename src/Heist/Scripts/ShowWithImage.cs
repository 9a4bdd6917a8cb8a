using Heist.Platform.Core;
using Heist.Platform.Ui;

namespace Heist;

/// <summary>
/// Shows its object's label only while another image is shown: the interact button's letter appears and goes
/// with the button's picture, which the interaction probe switches.
/// </summary>
public sealed class ShowWithImage : Component
{
    public Image? image;

    private TextLabel? _label;

    protected override void OnCreated() => _label = GetComponent<TextLabel>();

    protected override void OnLateUpdate()
    {
        if (_label != null && image != null && _label.Enabled != image.Enabled) _label.Enabled = image.Enabled;
    }
}
