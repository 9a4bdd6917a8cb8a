using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Input;
using Heist.Platform.Sdk.Ads;

namespace Heist;

/// <summary>
/// The captured-cursor look: while the level is the player's to play (the walking or driving controls shown, no
/// panel, no options screen, no full-screen ad over the game) the window is asked to hide the cursor and hold it,
/// so the mouse turns the view with no button held; anything over the play frees it, and its closing captures it
/// again. Off in the settings, the mouse looks with the right button held. Sits on the in-game screen beside
/// <see cref="UiManager"/>; leaving the scene frees the cursor.
/// </summary>
public sealed class CursorCapture : Component
{
    private UiManager? _ui;
    private Screen? _screen;
    private InputBindings? _bindings;
    private AdScreen? _ads;

    protected override void OnCreated()
    {
        _ui = GetComponent<UiManager>();
        _screen = World.GetSystem<Screen>();
        _bindings = World.Settings.Loaded("input") as InputBindings;
    }

    /// <summary>What the window is asked for this frame.</summary>
    public bool Wanted => _ui != null && _bindings is { captureCursor: true } && _ui.ControlsShown && !_ui.PanelShown && !AdCovers();

    // The network comes with the ads controller, which may start after this screen.
    private bool AdCovers() => (_ads ??= World.GetSystem<AdNetwork>()?.Screen) is { IsShowing: true };

    // Late, so a panel opened by this frame's keys frees the cursor before the next frame reads the mouse.
    protected override void OnLateUpdate()
    {
        if (_screen != null) _screen.CaptureCursor = Wanted;
    }

    protected override void OnDisabled()
    {
        if (_screen != null) _screen.CaptureCursor = false;
    }

    protected override void OnDestroyed()
    {
        if (_screen != null) _screen.CaptureCursor = false;
    }
}
