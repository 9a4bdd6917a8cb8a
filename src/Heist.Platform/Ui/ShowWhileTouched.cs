using Heist.Platform.Core;
using Heist.Platform.Input;

namespace Heist.Platform.Ui;

/// <summary>
/// Shows a branch of on-screen controls (the move stick) only while a finger or the mouse plays with them: it is
/// drawn from the moment one of the controls is pressed or the free screen dragged, and fades out again once the
/// keys, the mouse's look or a pad play. Still there while faded, so a press where it stands brings it back. The
/// input settings' <c>alwaysShowOnScreenControls</c> keeps it drawn. Needs a <see cref="CanvasGroup"/> on its object
/// (one is added when missing).
/// </summary>
public sealed class ShowWhileTouched : Component
{
    /// <summary>Seconds the fade in or out takes.</summary>
    public float fadeSeconds = 0.2f;

    private CanvasGroup _group = null!;
    private OnScreenInput? _screen;
    private DeviceInput? _devices;
    private InputBindings? _bindings;
    private bool _shown;

    protected override void OnCreated()
    {
        _group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        _screen = World.GetSystem<OnScreenInput>();
        _devices = World.GetSystem<DeviceInput>();
        _bindings = World.Settings.Loaded("input") as InputBindings;
        _group.alpha = Shown ? 1f : 0f;
    }

    /// <summary>Whether the controls are to be drawn now.</summary>
    public bool Shown => _shown || _bindings is { alwaysShowOnScreenControls: true };

    protected override void OnUpdate()
    {
        // A press on the controls wins over keys held in the same frame.
        bool touched = _screen?.UsedThisFrame ?? false;
        bool played = _devices?.UsedThisFrame ?? false;
        if (touched) _shown = true;
        else if (played) _shown = false;
        float step = fadeSeconds > 0f ? Time.UnscaledDeltaTime / fadeSeconds : 1f;
        _group.alpha = MathUtil.MoveTowards(_group.alpha, Shown ? 1f : 0f, step);
    }
}
