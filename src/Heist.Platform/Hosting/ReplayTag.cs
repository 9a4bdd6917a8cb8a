using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Graphics;

namespace Heist.Platform.Hosting;

/// <summary>
/// A small tag in the window's bottom-left corner while a recording plays back: that this is a replay, how far it
/// has got of the recorded game time, and that Escape stops it.
/// </summary>
public sealed class ReplayTag : IOverlay
{
    private const float Margin = 6f, Pad = 7f, Size = 15f, Dot = 9f, Gap = 12f;
    private static readonly Color Panel = new(0.05f, 0.06f, 0.09f, 0.82f);
    private static readonly Color Live = new(0.93f, 0.27f, 0.24f);
    private static readonly Color Text = new(0.94f, 0.95f, 0.97f);
    private static readonly Color Hint = new(0.68f, 0.71f, 0.77f);
    private const string Title = "REPLAY";
    private const string StopHint = "Esc to stop";

    private readonly Screen _screen;
    private readonly GameTime _time;
    private readonly int _recordedSeconds;
    private readonly Font _bold = new() { path = "Fonts/DejaVuSans-Bold.ttf" };
    private readonly Font _font = new() { path = "Fonts/DejaVuSans.ttf" };
    // "12:34 / 56:07", written over in place as the seconds go by.
    private readonly char[] _progress = new char[32];
    private int _progressLength, _shownSecond = -1;

    /// <param name="recordedSeconds">The recording's game time, in whole seconds.</param>
    public ReplayTag(Screen screen, GameTime time, int recordedSeconds)
    {
        _screen = screen;
        _time = time;
        _recordedSeconds = Math.Max(0, recordedSeconds);
    }

    public void Paint(IRenderBackend backend)
    {
        int second = Math.Min((int)_time.TimeAsDouble, _recordedSeconds);
        if (second != _shownSecond) WriteProgress(_shownSecond = second);
        var progress = _progress.AsSpan(0, _progressLength);
        // Sized with the window as the interface is, and kept low in the corner, clear of the buttons along the bottom.
        float scale = Math.Clamp(_screen.Height / 720f, 0.6f, 2f);
        float size = Size * scale, pad = Pad * scale, dot = Dot * scale, gap = Gap * scale, margin = Margin * scale;
        float title = backend.MeasureText(_bold, Title, size).X;
        float done = backend.MeasureText(_font, progress, size).X;
        float hint = backend.MeasureText(_font, StopHint, size).X;
        float width = pad + dot + gap / 2 + title + gap + done + gap + hint + pad;
        float height = size + 2 * pad;
        var corner = new Vector2(margin, _screen.Height - margin - height);
        backend.DrawQuad(new UiQuad { Pivot = corner, Size = new Vector2(width, height), Color = Panel, UvMax = Vector2.One, CornerRadius = height / 2 });
        float x = corner.X + pad, y = corner.Y + pad;
        backend.DrawQuad(new UiQuad { Pivot = new Vector2(x, y + (size - dot) / 2 + scale), Size = new Vector2(dot, dot), Color = Live, UvMax = Vector2.One, Round = true });
        x += dot + gap / 2;
        backend.DrawText(_bold, Title, new Vector2(x, y), size, Live);
        x += title + gap;
        backend.DrawText(_font, progress, new Vector2(x, y), size, Text);
        x += done + gap;
        backend.DrawText(_font, StopHint, new Vector2(x, y), size, Hint);
    }

    private void WriteProgress(int second)
    {
        var s = _progress.AsSpan();
        int n = Clock(s, second);
        " / ".AsSpan().CopyTo(s[n..]);
        n += 3;
        n += Clock(s[n..], _recordedSeconds);
        _progressLength = n;
    }

    // m:ss
    private static int Clock(Span<char> into, int seconds)
    {
        int minutes = seconds / 60, rest = seconds % 60;
        minutes.TryFormat(into, out int n, provider: System.Globalization.CultureInfo.InvariantCulture);
        into[n++] = ':';
        into[n++] = (char)('0' + rest / 10);
        into[n++] = (char)('0' + rest % 10);
        return n;
    }
}
