/*
 * Flips one flag per toggle and repaints the light, sky, lamps and caption from it, skipping a
 * missing light, sky or caption.
 */
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Ui;

namespace Heist.Sandbox;

/// <summary>Switches the showcase between day and dusk: the sun's colour, the sky and the street lamps. Bound to a button.</summary>
public sealed class ShowcaseSun : Component
{
    public Camera? sky;
    public TextLabel? buttonLabel;
    public MeshRenderer[] lamps = Array.Empty<MeshRenderer>();

    /// <summary>
    /// Starts false with no look applied, so the scene's own colours stay until the first toggle,
    /// which brings dusk.
    /// </summary>
    private bool _dusk;
    private Light? _light;

    protected override void OnCreated() => _light = GetComponent<Light>();

    public void Toggle()
    {
        _dusk = !_dusk;
        if (_light != null)
        {
            _light.color = _dusk ? Color.Hex("#FFB38A") : Color.Hex("#FFF3DC");
            _light.intensity = _dusk ? 0.7f : 1.05f;
            _light.skyAmbient = _dusk ? Color.Hex("#5A5F8C") : Color.Hex("#93A9C6");
        }
        if (sky != null) sky.background = _dusk ? Color.Hex("#E8A27C") : Color.Hex("#A8D5EE");
        foreach (var l in lamps) l.color = _dusk ? Color.Hex("#FFE08A") : Color.Hex("#F4F1EA");
        // The caption names what the next press brings, so at dusk it reads DAY.
        if (buttonLabel != null) buttonLabel.text = _dusk ? "DAY" : "DUSK";
    }
}
