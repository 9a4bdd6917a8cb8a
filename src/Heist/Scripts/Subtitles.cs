using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Ui;

namespace Heist;

/// <summary>
/// Shows the dialogue box's text only when subtitles are on (the "display" settings, the options screen): off,
/// the box stays in its place in the flow but draws nothing, and the voiced lines play as ever. Sits on the box,
/// beside the canvas group it fades.
/// </summary>
public sealed class Subtitles : Component
{
    private CanvasGroup? _group;
    private DisplaySettings? _display;

    protected override void OnCreated()
    {
        _group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        _display = World.Settings.Loaded(DisplaySettings.SectionName) as DisplaySettings;
        Apply();
    }

    protected override void OnLateUpdate() => Apply();

    private void Apply()
    {
        if (_group != null) _group.alpha = _display is { subtitles: false } ? 0f : 1f;
    }
}
