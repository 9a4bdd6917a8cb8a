/*
 * Checks that a full-screen ad keeps input from the game and that the press which closes it does
 * not leak through afterwards. The scene is one button over the whole window, and its click
 * counter shows whether a click got past the ad. ShowAd puts up an interstitial that waits to be
 * closed, Hold and Press change the simulated devices, and a game step makes the change visible.
 * One test goes through the device closers, the other uses pointers injected by code.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Heist.Platform.Hosting;
using Heist.Platform.Input;
using Heist.Platform.Sdk.Ads;
using Heist.Platform.Tests.Presentation;

namespace Heist.Platform.Tests.Ads;

public sealed class AdScreenInputTests
{
    // A button over the whole screen: any click that reached the interface would press it.
    private const string Scene = """
        { "name": "Counter", "components": [ { "type": "ClickCounter" } ] },
        { "name": "HUD", "components": [ { "type": "Canvas" } ], "children": [
          { "name": "Everywhere", "components": [ { "type": "UiRect", "anchor": "Stretch", "sizeDelta": [0, 0] },
              { "type": "Image" }, { "type": "Button", "onClick": [ { "target": "Counter", "component": "ClickCounter", "method": "HitUnder" } ] } ] } ] }
        """;

    public enum CloseBy { Pointer, Escape, Enter, Space, PadA, PadB }

    // Each way of closing, with the game's button it is also bound to, at both window sizes.
    public static TheoryData<CloseBy, string?, int, int> Closers()
    {
        var data = new TheoryData<CloseBy, string?, int, int>();
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
        {
            // The second value is null where there is no game button to check. The pointer is
            // judged by the click counter instead.
            data.Add(CloseBy.Pointer, null, w, h);
            data.Add(CloseBy.Escape, InputBindings.Buttons.Pause, w, h);
            data.Add(CloseBy.Enter, InputBindings.Buttons.EnterCar, w, h);
            data.Add(CloseBy.Space, InputBindings.Buttons.Brake, w, h);
            data.Add(CloseBy.PadA, InputBindings.Buttons.Interact, w, h);
            data.Add(CloseBy.PadB, null, w, h);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Closers))]
    public void While_an_ad_is_up_nothing_reaches_the_game_and_what_closed_it_stays_unread_until_released(CloseBy by, string? boundTo, int width, int height)
    {
        using var game = UiScene.Load(Scene, width, height);
        var counter = game.World.Find("Counter")!.GetComponent<PointerTests.ClickCounter>()!;
        var devices = game.Devices!;
        var input = game.World.GetSystem<InputSystem>()!;
        var clicked = new StrongBox<int>();
        var network = ShowAd(game, clicked);
        var close = AdLayout.CloseButton(width, height);
        // The ad layout measures y from the top and pointers from the bottom, hence the flip: a
        // centre 40 pixels below the top of a 720-pixel window is pointer y 680.
        var closeAt = new Vector2(close.X + close.Width / 2, height - (close.Y + close.Height / 2));

        // Pressed before its close is offered, nothing closes it.
        Hold(devices, by, closeAt, true);
        // A step has to run between press and release, or the press would be gone before the game
        // looked at the devices.
        game.Step();
        Hold(devices, by, closeAt, false);
        game.Step();
        Assert.NotNull(network.Screen.Showing);

        // The creative takes a click; held keys, pad buttons, sticks and the mouse look are not read.
        Press(game, new Vector2(width / 2f, height / 2f));
        devices.SetKey(Key.E, true);
        devices.HasGamepad = true;
        devices.SetPadAxis(PadAxis.LeftY, 1f);
        game.Step();
        Assert.False(input.Frame.GetButton(InputBindings.Buttons.Interact));
        Assert.Equal(Vector2.Zero, input.Frame.Move);
        devices.SetKey(Key.E, false);
        devices.SetPadAxis(PadAxis.LeftY, 0f);
        // Runs past the one-second creative, so the close is on offer from here on.
        game.RunSeconds(1.1f);
        // Read with Volatile because the click handler may run on another thread. Exactly one
        // click counted means the early press on the close button was not taken for one on the
        // creative.
        Assert.Equal(1, Volatile.Read(ref clicked.Value));
        Assert.Equal(0, counter.Under);

        // Closing it: the press that closes goes on being held for a few frames, then is let go.
        Hold(devices, by, closeAt, true);
        game.Step();
        Assert.Null(network.Screen.Showing);
        // The devices are readable again in the very step that closes the ad, so what keeps the
        // held press from the game below is not this block.
        Assert.False(input.DevicesBlocked);
        game.Step(3);
        if (boundTo != null) Assert.False(input.Frame.GetButton(boundTo));
        Hold(devices, by, closeAt, false);
        game.Step();
        // Letting go over the full-screen button must not count as a click, since its press
        // belonged to the ad.
        Assert.Equal(0, counter.Under);

        // Once let go, the same key or click reaches the game again.
        Hold(devices, by, closeAt, true);
        game.Step();
        if (boundTo != null) Assert.True(input.Frame.GetButton(boundTo));
        Hold(devices, by, closeAt, false);
        game.Step();
        if (by == CloseBy.Pointer) Assert.Equal(1, counter.Under);
    }

    [Fact]
    public void A_pointer_put_in_by_code_clicks_as_the_mouse_does_and_an_ad_takes_its_clicks_while_up()
    {
        using var game = UiScene.Load(Scene, 1280, 720);
        var counter = game.World.Find("Counter")!.GetComponent<PointerTests.ClickCounter>()!;
        var injected = game.World.GetSystem<InputSystem>()!.Injected;
        void Click(Vector2 at)
        {
            // The pointer is held for two steps and seen up for one before it is removed, so the
            // game gets a complete click.
            injected.SetPointer(9, at, down: true);
            game.Step(2);
            injected.SetPointer(9, at, down: false);
            game.Step();
            injected.RemovePointer(9);
            game.Step();
        }

        Click(new Vector2(640, 360));
        Assert.Equal(1, counter.Under);

        var clicked = new StrongBox<int>();
        var network = ShowAd(game, clicked);
        Click(new Vector2(640, 360));
        game.RunSeconds(1.1f);
        var close = AdLayout.CloseButton(1280, 720);
        Click(new Vector2(close.X + close.Width / 2, 720 - (close.Y + close.Height / 2)));
        Assert.Null(network.Screen.Showing);
        // One click went to the creative. The counter still holds the 1 from before the ad, so
        // neither that click nor the closing one reached the button.
        Assert.Equal((1, 1), (Volatile.Read(ref clicked.Value), counter.Under));

        Click(new Vector2(640, 360));
        Assert.Equal(2, counter.Under);

        // A pointer that closes an ad and is lifted away before it is seen up: its next press is a press.
        ShowAd(game, clicked);
        game.RunSeconds(1.1f);
        injected.SetPointer(9, new Vector2(close.X + close.Width / 2, 720 - (close.Y + close.Height / 2)), down: true);
        game.Step();
        Assert.Null(network.Screen.Showing);
        // Removed while still down, so no release is ever seen. If pointer 9 stayed marked as held
        // over, the next click with the same id would be ignored and the count would stay at 2.
        injected.RemovePointer(9);
        game.Step();
        Click(new Vector2(640, 360));
        Assert.Equal(3, counter.Under);
    }

    /// <summary>An interstitial shown and left up until it is closed; <paramref name="clicked"/> counts clicks on its creative.</summary>
    private static AdNetwork ShowAd(HeadlessGame game, StrongBox<int> clicked)
    {
        var network = game.World.GetSystem<AdNetwork>()!;
        network.Configure(new AdNetworkSettings { initLatency = 0, creativeSeconds = 1, frequencyCapSeconds = 0, interstitial = { latency = 0 } });
        // Without this a headless run closes the ad by itself, and the tests could not tell which
        // press did it.
        network.Screen.AutoClose = false;
        InterstitialAd? ad = null;
        InterstitialAd.Load(network, TestAdUnits.Interstitial, new AdRequest(), (a, _) => ad = a);
        game.Step();
        // Subscribed after the load, which creates the ad, and before the show, so no click is
        // missed. Interlocked, as the event can arrive off the test thread; ads shown later add to
        // the same count.
        ad!.OnAdClicked += () => Interlocked.Increment(ref clicked.Value);
        ad.Show();
        game.Step();
        return network;
    }

    /// <summary>
    /// Leaves the release set but not stepped: the game sees it in the caller's next step.
    /// </summary>
    private static void Press(HeadlessGame game, Vector2 at)
    {
        game.Devices!.SetPointer(0, at, down: true);
        game.Step();
        game.Devices.SetPointer(0, at, down: false);
    }

    /// <summary>
    /// Only changes the device state, so the caller must step the game for it to count. The
    /// position matters for the pointer alone.
    /// </summary>
    private static void Hold(NullInputDevice devices, CloseBy by, Vector2 at, bool down)
    {
        switch (by)
        {
            case CloseBy.Pointer: devices.SetPointer(0, at, down); break;
            case CloseBy.Enter: devices.SetKey(Key.Enter, down); break;
            case CloseBy.Space: devices.SetKey(Key.Space, down); break;
            case CloseBy.Escape: devices.SetKey(Key.Escape, down); break;
            case CloseBy.PadA: devices.SetPadButton(PadButton.A, down); break;
            case CloseBy.PadB: devices.SetPadButton(PadButton.B, down); break;
        }
    }
}
