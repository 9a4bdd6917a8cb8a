/*
 * Paints test ads with Raylib on top of what the window already shows. Each call to Paint reads
 * the window size and the network's screen state afresh, draws the banners that are on screen,
 * then the full-screen ad if one is showing, so that ad covers the banners. Positions come from
 * AdLayout and are never stored here; shapes go straight to Raylib, while text is measured and
 * drawn through the render backend. Nothing here changes an ad's state: the countdown, the granted
 * flag and the right to close are only read. The fields that do change are caches of worded
 * strings, which spare building the same text each frame.
 */
using System.Numerics;
using Heist.Platform.Graphics;
using Raylib_cs;
using Color = Heist.Platform.Core.Color;
using Font = Heist.Platform.Graphics.Font;
using RColor = Raylib_cs.Color;

namespace Heist.Platform.Sdk.Ads;

/// <summary>
/// The test network in the window: draws the banners that are on screen and the full-screen ad over the
/// scene and the interface, with the interface's fonts. Clicks and keys on an ad are taken by
/// <see cref="AdScreenInput"/>.
/// </summary>
public sealed class RaylibAdOverlay : IOverlay
{
    private const string Mark = "TEST AD";
    private static readonly RColor Shade = new(8, 10, 16, 225);
    private static readonly RColor CardTop = new(44, 62, 96, 255);
    private static readonly RColor CardBottom = new(24, 32, 52, 255);
    private static readonly RColor BannerFill = new(30, 41, 59, 245);
    private static readonly RColor BadgeFill = new(250, 204, 21, 255);
    private static readonly RColor CrossColour = new(20, 20, 20, 255);
    private static readonly RColor Ring = new(148, 163, 184, 255);
    private static readonly RColor Light = new(241, 245, 249, 255);
    private static readonly Color BadgeText = new(0.08f, 0.08f, 0.08f);
    private static readonly Color Text = new(0.945f, 0.96f, 0.975f);
    private static readonly Color Dim = new(0.58f, 0.64f, 0.72f);
    private static readonly Color Granted = new(0.29f, 0.87f, 0.5f);
    /// <summary>
    /// Ready-made texts "0" to "60", indexed by the seconds left, so a countdown makes no new
    /// string each frame. The clamp in DrawFullScreen must keep to this range.
    /// </summary>
    private static readonly string[] Digits = Enumerable.Range(0, 61).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private readonly AdNetwork _network;
    private readonly IRenderBackend _backend;
    private readonly Font _regular = new() { path = "Fonts/DejaVuSans.ttf" };
    /// <summary>
    /// Filled by SizeLabel, one entry for each banner size met.
    /// </summary>
    private readonly Dictionary<AdSize, string> _sizeLabels = new();
    // The lines of the reward last drawn, made when the reward changes, not every frame.
    private Reward _wordedReward;
    private string _grantedLine = "", _countdownLead = "";

    public RaylibAdOverlay(AdNetwork network, IRenderBackend backend)
    {
        _network = network;
        _backend = backend;
    }

    public void Paint(IRenderBackend backend)
    {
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
        // Every margin, line width and text size below is multiplied by this scale, so the ad
        // keeps its proportions as the window height changes.
        float s = AdLayout.Scale(height);
        Raylib.DrawRectangleRec(Rect(r), BannerFill);
        Raylib.DrawRectangleLinesEx(Rect(r), 2 * s, BadgeFill);
        // A banner taller than 120 scaled units has room for centred lines under a corner badge. A
        // lower one becomes a strip, with the badge at the left and two short lines beside it.
        if (r.Height > 120 * s)
        {
            float cx = r.X + r.Width / 2;
            DrawBadge(r.X + 14 * s, r.Y + 14 * s, 18 * s);
            Centred(null, "Test banner", cx, r.Y + r.Height * 0.40f, 30 * s, Text);
            Centred(_regular, SizeLabel(view.Size), cx, r.Y + r.Height * 0.40f + 40 * s, 18 * s, Dim);
            Centred(_regular, AdError.NetworkDomain, cx, r.Y + r.Height - 32 * s, 14 * s, Dim);
        }
        else
        {
            // The 26 is a set allowance for the badge's height, not a measured one: at scale 1 a
            // strip 50 high puts the badge 12 below its top edge.
            float badgeRight = DrawBadge(r.X + 10 * s, r.Y + (r.Height - 26 * s) / 2, 16 * s);
            _backend.DrawText(null, "Test banner", new Vector2(badgeRight + 12 * s, r.Y + 6 * s), 18 * s, Text);
            _backend.DrawText(_regular, SizeLabel(view.Size), new Vector2(badgeRight + 12 * s, r.Y + 27 * s), 14 * s, Dim);
        }
    }

    private void DrawFullScreen(FullScreenPresentation p, float width, float height)
    {
        float s = AdLayout.Scale(height);
        Raylib.DrawRectangle(0, 0, (int)width, (int)height, Shade);
        var card = AdLayout.Creative(width, height);
        Raylib.DrawRectangleGradientV((int)card.X, (int)card.Y, (int)card.Width, (int)card.Height, CardTop, CardBottom);
        Raylib.DrawRectangleLinesEx(Rect(card), 3 * s, BadgeFill);
        DrawBadge(card.X + 20 * s, card.Y + 20 * s, 22 * s);

        float cx = card.X + card.Width / 2;
        float top = card.Y + card.Height * 0.24f;
        Centred(null, Mark, cx, top, 72 * s, Text);
        Centred(null, FormatName(p.Ad.Format), cx, top + 92 * s, 28 * s, Dim);
        Centred(_regular, AdError.NetworkDomain, cx, top + 130 * s, 20 * s, Dim);
        Centred(_regular, "Click the ad to visit the advertiser", cx, card.Y + card.Height * 0.64f, 20 * s, Dim);

        float line = 28 * s;
        float y = card.Y + card.Height - 68 * s;
        // Rounded up, so 4.2 seconds left reads 5, and 0 appears only when the ad becomes
        // closable. The clamp keeps the index inside Digits: with 75 seconds left it shows 60
        // until the rest catches up.
        int seconds = Math.Clamp((int)MathF.Ceiling(p.Remaining), 0, 60);
        // Rewards compare by value, so another ad with the same type and amount reuses both lines.
        if (p.IsRewarded && p.Reward != _wordedReward)
        {
            _wordedReward = p.Reward;
            _grantedLine = GrantedLine(p.Reward);
            _countdownLead = CountdownLead(p.Reward);
        }
        // The grant is tested before the countdown, because running out and being granted are
        // separate states. Between them a rewarded ad still shows its lead with 0, though the
        // cross is already drawn.
        if (p.IsRewarded && p.RewardGranted) Centred(null, _grantedLine, cx, y, line, Granted);
        else if (p.IsRewarded) CentredPair(_countdownLead, Digits[seconds], cx, y, line);
        else if (!p.Closable) CentredPair("You can close this ad in ", Digits[seconds], cx, y, line);
        else Centred(null, "You can close this ad now", cx, y, line, Text);

        var close = AdLayout.CloseButton(width, height);
        var centre = new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2);
        if (p.Closable)
        {
            Raylib.DrawCircleV(centre, close.Width / 2, Light);
            // Each arm ends a fifth of the button's width from the centre on both axes: for a
            // width of 40 that is 8 across and 8 down, about 11 from the centre and inside the
            // radius of 20.
            float d = close.Width * 0.2f;
            Raylib.DrawLineEx(centre - new Vector2(d, d), centre + new Vector2(d, d), 5 * s, CrossColour);
            Raylib.DrawLineEx(centre - new Vector2(d, -d), centre + new Vector2(d, -d), 5 * s, CrossColour);
        }
        else
        {
            // A full circle at all times; only the number inside it shows progress.
            Raylib.DrawRing(centre, close.Width / 2 - 2 * s, close.Width / 2, 0, 360, 48, Ring);
            var size = _backend.MeasureText(null, Digits[seconds], 24 * s);
            _backend.DrawText(null, Digits[seconds], centre - size / 2, 24 * s, Dim);
        }
    }

    /// <summary>The yellow mark of a test creative; returns its right edge.</summary>
    private float DrawBadge(float x, float y, float size)
    {
        var text = _backend.MeasureText(null, Mark, size);
        // Padding follows the text size: size 16 gives 7.2 at each side and 3.52 above and below,
        // so a mark 80 wide makes a badge 94.4 wide.
        float padX = size * 0.45f, padY = size * 0.22f;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, text.X + 2 * padX, text.Y + 2 * padY), 0.3f, 6, BadgeFill);
        _backend.DrawText(null, Mark, new Vector2(x + padX, y + padY), size, BadgeText);
        return x + text.X + 2 * padX;
    }

    private void Centred(Font? font, string text, float cx, float y, float size, Color colour)
    {
        float w = _backend.MeasureText(font, text, size).X;
        _backend.DrawText(font, text, new Vector2(MathF.Round(cx - w / 2), MathF.Round(y)), size, colour);
    }

    /// <summary>
    /// Draws the lead and the number as two texts, so neither has to be joined into a new string
    /// each frame. They are centred as one: with cx 400 and widths 200 and 20, the lead starts at
    /// 290 and the number at 490.
    /// </summary>
    private void CentredPair(string text, string number, float cx, float y, float size)
    {
        float a = _backend.MeasureText(null, text, size).X, b = _backend.MeasureText(null, number, size).X;
        float x = MathF.Round(cx - (a + b) / 2);
        _backend.DrawText(null, text, new Vector2(x, y), size, Text);
        _backend.DrawText(null, number, new Vector2(x + a, y), size, Text);
    }

    /// <summary>What a rewarded ad says once it has granted: "Reward granted: level unlock", "Reward granted: 10 coins".</summary>
    public static string GrantedLine(Reward reward) => "Reward granted: " + Worded(reward);

    /// <summary>What it says before the number of seconds left: "Level unlock in ", "10 coins in ".</summary>
    public static string CountdownLead(Reward reward)
    {
        var worded = Worded(reward);
        // Taking the first character is sound because Worded never returns an empty string. A
        // leading digit is left as it is by the upper-casing.
        return char.ToUpperInvariant(worded[0]) + worded[1..] + " in ";
    }

    // One of a thing is named alone ("level unlock"), more with their number ("10 coins").
    private static string Worded(Reward reward)
    {
        // A blank or null type becomes "reward", so there is always a word to show.
        var type = string.IsNullOrWhiteSpace(reward.Type) ? "reward" : reward.Type.Trim();
        // At most two decimals, with a point in every locale: 2.5 gives "2.5 coins" and 0 gives "0
        // coins". Only an amount of exactly 1 drops its number.
        return reward.Amount == 1 ? type : reward.Amount.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + " " + type;
    }

    private string SizeLabel(AdSize size)
    {
        if (!_sizeLabels.TryGetValue(size, out var label)) _sizeLabels[size] = label = $"{size.Width} × {size.Height}";
        return label;
    }

    /// <summary>
    /// Any format without an arm of its own, including one added to the enum later, is named
    /// "Banner".
    /// </summary>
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
