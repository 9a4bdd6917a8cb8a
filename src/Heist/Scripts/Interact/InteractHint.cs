using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Ui;

namespace Heist;

/// <summary>
/// Goes with the interact button: its key letter shows with the button's image, and a short prompt beside it
/// says what a press would do to what the probe rests on (the object's <see cref="InteractPrompt"/>). The prompt's
/// panel is as wide as its words on one line, between <see cref="minWidth"/> and <see cref="maxWidth"/>, growing
/// away from the side its rectangle is pinned to; the screen's layout keeps <see cref="maxWidth"/> free for it.
/// </summary>
public sealed class InteractHint : Component
{
    /// <summary>The interaction probe; the scene's one is found when left empty.</summary>
    public Interact? probe;
    /// <summary>The key letter drawn on the button.</summary>
    public TextLabel? caption;
    public SceneObject? panel;
    public TextLabel? label;
    /// <summary>The panel's narrowest and widest, and the room left beside the words, in canvas units.</summary>
    public float minWidth = 180f;
    public float maxWidth = 640f;
    public float padding = 48f;

    private IRenderBackend? _backend;
    private string? _fitted;

    protected override void OnStart()
    {
        probe ??= World.FindComponent<Interact>();
        _backend = World.GetSystem<RenderSystem>()?.Backend;
    }

    protected override void OnLateUpdate()
    {
        var button = probe?.interactButton;
        bool shown = button != null && button.Enabled && button.SceneObject.ActiveInHierarchy;
        if (caption != null && caption.Enabled != shown) caption.Enabled = shown;
        string text = "";
        if (shown && probe!.Current is SceneObject target && target.GetComponent<InteractPrompt>() is InteractPrompt prompt)
            text = prompt.TextFor(probe.inventory?.CurrentItemID ?? -1);
        Show(text);
    }

    /// <summary>Shows these words in the prompt, its panel fitted to them, or hides the prompt for none.</summary>
    public void Show(string text)
    {
        if (label != null) label.text = text;
        bool showPanel = text.Length > 0;
        if (showPanel && !ReferenceEquals(text, _fitted)) Fit(text);
        if (panel != null && panel.ActiveSelf != showPanel) panel.SetActive(showPanel);
    }

    private void Fit(string text)
    {
        _fitted = text;
        var rect = panel?.GetComponent<UiRect>();
        if (rect == null || label == null) return;
        // Without a way to measure (no picture at all) the panel takes its widest, which always fits the layout.
        float words = _backend?.MeasureText(label.font, text, label.fontSize).X ?? maxWidth;
        rect.sizeDelta = rect.sizeDelta with { X = Math.Clamp(words + padding, minWidth, maxWidth) };
    }
}
