using Heist.Platform.Core;
using Heist.Platform.Ui;

namespace Heist;

/// <summary>
/// Goes with the interact button: its key letter shows with the button's image, and a short prompt beside it
/// says what a press would do to what the probe rests on (the object's <see cref="InteractPrompt"/>).
/// </summary>
public sealed class InteractHint : Component
{
    /// <summary>The interaction probe; the scene's one is found when left empty.</summary>
    public Interact? probe;
    /// <summary>The key letter drawn on the button.</summary>
    public TextLabel? caption;
    public SceneObject? panel;
    public TextLabel? label;

    protected override void OnStart() => probe ??= World.FindComponent<Interact>();

    protected override void OnLateUpdate()
    {
        var button = probe?.interactButton;
        bool shown = button != null && button.Enabled && button.SceneObject.ActiveInHierarchy;
        if (caption != null && caption.Enabled != shown) caption.Enabled = shown;
        string text = "";
        if (shown && probe!.Current is SceneObject target && target.GetComponent<InteractPrompt>() is InteractPrompt prompt)
            text = prompt.TextFor(probe.inventory?.CurrentItemID ?? -1);
        if (label != null) label.text = text;
        bool showPanel = text.Length > 0;
        if (panel != null && panel.ActiveSelf != showPanel) panel.SetActive(showPanel);
    }
}
