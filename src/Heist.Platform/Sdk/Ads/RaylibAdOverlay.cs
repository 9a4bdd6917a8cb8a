using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Hosting;
using Heist.Platform.Input;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Heist.Platform.Sdk.Ads;

/// <summary>
/// The test network in the window: draws the banners that are on screen and the full-screen ad over the scene,
/// takes the pointer and the confirm keys while a full-screen ad is up (the game's devices are not read
/// meanwhile), and reports the window's focus and minimise changes to the app-state notifier.
/// </summary>
public sealed class RaylibAdOverlay : IFrameSystem, IWindowOverlay
{
    private static readonly RColor Shade = new(8, 10, 16, 225);
    private static readonly RColor CardTop = new(44, 62, 96, 255);
    private static readonly RColor CardBottom = new(24, 32, 52, 255);
    private static readonly RColor BannerFill = new(30, 41, 59, 245);
    private static readonly RColor Badge = new(250, 204, 21, 255);
    private static readonly RColor BadgeText = new(20, 20, 20, 255);
    private static readonly RColor Text = new(241, 245, 249, 255);
    private static readonly RColor Dim = new(148, 163, 184, 255);
    private static readonly RColor Granted = new(74, 222, 128, 255);
    private static readonly string GrantedText = $"Reward granted: {FullScreenAd.TestReward.Amount} {FullScreenAd.TestReward.Type}";
    private static readonly string[] Digits = Enumerable.Range(0, 61).Select(i => i.ToString()).ToArray();

    private readonly AdNetwork _network;
    private readonly InputSystem _input;
    private readonly Dictionary<AdSize, string> _sizeLabels = new();
    private bool _seenFocus;
    private bool _background;

    public RaylibAdOverlay(AdNetwork network, InputSystem input)
    {
        _network = network;
        _input = input;
    }

    // After the network has ticked its screen, before the devices are read.
    public int Order => -950;

    void IFrameSystem.OnFrameStart()
    {
        ReportWindowState();
        var screen = _network.Screen;
        if (screen.IsShowing)
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                var m = Raylib.GetMousePosition();
                screen.Click(m.X, m.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            }
            else if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.Space) ||
                     Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown))
                screen.Close();
        }
        _input.DevicesBlocked = screen.IsShowing;
    }

    // The window counts as in the background while it is minimised or has lost the focus; nothing is reported
    // before it has first had the focus (a window manager may take a moment to give it).
    private void ReportWindowState()
    {
        bool focused = Raylib.IsWindowFocused();
        bool background = !focused || Raylib.IsWindowMinimized();
        if (!_seenFocus)
        {
            if (!focused) return;
            _seenFocus = true;
        }
        if (background == _background) return;
        _background = background;
        _network.AppState.Report(background ? AppState.Background : AppState.Foreground);
    }

    public void DrawOverlay()
    {
        // Also set here, after the frame, so that whatever reads the pointer first next frame sees it.
        _input.DevicesBlocked = _network.Screen.IsShowing;
        float width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var screen = _network.Screen;
        var banners = screen.Banners;
        for (int i = 0; i < banners.Count; i++)
            if (banners[i].IsOnScreen) DrawBanner(banners[i], width, height);
        if (screen.Showing is { } shown) DrawFullScreen(shown, width, height);
    }

    private void DrawBanner(BannerView view, float width, float height)
    {
        var r = AdLayout.Banner(view.Position, view.Size, width, height);
        float s = AdLayout.Scale(height);
        Raylib.DrawRectangleRec(Rect(r), BannerFill);
        Raylib.DrawRectangleLinesEx(Rect(r), 2 * s, Badge);
        bool tall = r.Height > 120 * s;
        int big = (int)(20 * s), small = (int)(14 * s);
        if (tall)
        {
            DrawBadge(r.X + 14 * s, r.Y + 14 * s, big);
            Centred("Test banner", r.X + r.Width / 2, r.Y + r.Height * 0.42f, (int)(30 * s), Text);
            Centred(SizeLabel(view.Size), r.X + r.Width / 2, r.Y + r.Height * 0.42f + 38 * s, big, Dim);
            Centred(AdError.NetworkDomain, r.X + r.Width / 2, r.Y + r.Height - 30 * s, small, Dim);
        }
        else
        {
            float badgeRight = DrawBadge(r.X + 10 * s, r.Y + (r.Height - big - 8 * s) / 2, big);
            Raylib.DrawText("Test banner", (int)(badgeRight + 12 * s), (int)(r.Y + 8 * s), (int)(18 * s), Text);
            Raylib.DrawText(SizeLabel(view.Size), (int)(badgeRight + 12 * s), (int)(r.Y + 28 * s), small, Dim);
        }
    }

    private void DrawFullScreen(FullScreenPresentation p, float width, float height)
    {
        float s = AdLayout.Scale(height);
        Raylib.DrawRectangle(0, 0, (int)width, (int)height, Shade);
        var card = AdLayout.Creative(width, height);
        Raylib.DrawRectangleGradientV((int)card.X, (int)card.Y, (int)card.Width, (int)card.Height, CardTop, CardBottom);
        Raylib.DrawRectangleLinesEx(Rect(card), 3 * s, Badge);
        DrawBadge(card.X + 20 * s, card.Y + 20 * s, (int)(26 * s));

        float cx = card.X + card.Width / 2;
        Centred("TEST AD", cx, card.Y + card.Height * 0.26f, (int)(72 * s), Text);
        Centred(FormatName(p.Ad.Format), cx, card.Y + card.Height * 0.26f + 84 * s, (int)(28 * s), Dim);
        Centred(AdError.NetworkDomain, cx, card.Y + card.Height * 0.26f + 120 * s, (int)(20 * s), Dim);
        Centred("Click the ad to visit the advertiser", cx, card.Y + card.Height * 0.62f, (int)(20 * s), Dim);

        int line = (int)(28 * s);
        float y = card.Y + card.Height - 64 * s;
        int seconds = (int)MathF.Ceiling(p.Remaining);
        if (p.IsRewarded && p.RewardGranted) Centred(GrantedText, cx, y, line, Granted);
        else if (p.IsRewarded) CentredPair("Reward in ", Digits[Math.Clamp(seconds, 0, 60)], cx, y, line, Text);
        else if (!p.Closable) CentredPair("You can close this ad in ", Digits[Math.Clamp(seconds, 0, 60)], cx, y, line, Text);
        else Centred("You can close this ad now", cx, y, line, Text);

        var close = AdLayout.CloseButton(width, height);
        var centre = new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2);
        if (p.Closable)
        {
            Raylib.DrawCircleV(centre, close.Width / 2, Text);
            float d = close.Width * 0.2f;
            Raylib.DrawLineEx(centre - new Vector2(d, d), centre + new Vector2(d, d), 5 * s, BadgeText);
            Raylib.DrawLineEx(centre - new Vector2(d, -d), centre + new Vector2(d, -d), 5 * s, BadgeText);
        }
        else
        {
            Raylib.DrawCircleLinesV(centre, close.Width / 2, Dim);
            Centred(Digits[Math.Clamp(seconds, 0, 60)], centre.X, centre.Y - 12 * s, (int)(24 * s), Dim);
        }
    }

    /// <summary>The yellow "TEST AD" mark; returns its right edge.</summary>
    private static float DrawBadge(float x, float y, int size)
    {
        int w = Raylib.MeasureText("TEST AD", size);
        float pad = size * 0.35f;
        Raylib.DrawRectangleRec(new Rectangle(x, y, w + 2 * pad, size + pad), Badge);
        Raylib.DrawText("TEST AD", (int)(x + pad), (int)(y + pad / 2), size, BadgeText);
        return x + w + 2 * pad;
    }

    private static void Centred(string text, float cx, float y, int size, RColor colour) =>
        Raylib.DrawText(text, (int)(cx - Raylib.MeasureText(text, size) / 2f), (int)y, size, colour);

    private static void CentredPair(string text, string number, float cx, float y, int size, RColor colour)
    {
        int a = Raylib.MeasureText(text, size), b = Raylib.MeasureText(number, size);
        float x = cx - (a + b) / 2f;
        Raylib.DrawText(text, (int)x, (int)y, size, colour);
        Raylib.DrawText(number, (int)(x + a), (int)y, size, colour);
    }

    private string SizeLabel(AdSize size)
    {
        if (!_sizeLabels.TryGetValue(size, out var label)) _sizeLabels[size] = label = $"{size.Width} x {size.Height}";
        return label;
    }

    private static string FormatName(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "Interstitial",
        AdFormat.AppOpen => "App-open ad",
        AdFormat.Rewarded => "Rewarded ad",
        AdFormat.RewardedInterstitial => "Rewarded interstitial",
        _ => "Banner",
    };

    private static Rectangle Rect(AdRect r) => new(r.X, r.Y, r.Width, r.Height);
}
