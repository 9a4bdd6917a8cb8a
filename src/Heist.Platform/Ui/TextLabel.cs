using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Graphics;

namespace Heist.Platform.Ui;

/// <summary>
/// Text in its rectangle: aligned, wrapped at the rectangle's width (and at line breaks), with an optional drop
/// shadow for reading over the 3D picture. The line breaks are worked out again only when the text, size or
/// width changes. Text that changes often (a countdown) is best given with <see cref="SetText"/>, formatted into
/// a span: the label copies it into a buffer of its own, so no string is made until someone reads <see cref="text"/>.
/// </summary>
public sealed class TextLabel : UiGraphic
{
    [Authored("text")] private string _text = "";
    public Font? font;
    /// <summary>Height of a line in canvas units.</summary>
    public float fontSize = 36f;
    public TextAlignment alignment = TextAlignment.UpperLeft;
    public bool wrap = true;
    public float lineSpacing = 1.15f;
    public Color shadow = new(0f, 0f, 0f, 0.4f);
    /// <summary>Shadow offset in canvas units (x right, y down).</summary>
    public Vector2 shadowOffset = new(2f, 2f);

    private readonly List<(int Start, int Length, float Width)> _lines = new();
    private char[] _chars = Array.Empty<char>();
    private int _charCount;
    private bool _inChars;
    private int _version, _laidVersion = -1;
    private float _laidSize = -1f, _laidWidth = -1f;

    public TextLabel() => raycastTarget = false;

    /// <summary>The text shown.</summary>
    public string text
    {
        get
        {
            if (_inChars)
            {
                _text = new string(_chars, 0, _charCount);
                _inChars = false;
            }
            return _text;
        }
        set
        {
            value ??= "";
            if (!_inChars && ReferenceEquals(value, _text)) return;
            _text = value;
            _inChars = false;
            _version++;
        }
    }

    /// <summary>Shows these characters (copied; the same ones again change nothing).</summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Shown)) return;
        if (_chars.Length < chars.Length) _chars = new char[Math.Max(chars.Length, _chars.Length * 2)];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _inChars = true;
        _version++;
    }

    private ReadOnlySpan<char> Shown => _inChars ? _chars.AsSpan(0, _charCount) : _text.AsSpan();

    internal override void Paint(UiPainter painter, float alpha)
    {
        var text = Shown;
        if (text.IsEmpty) return;
        var q = BaseQuad(painter, alpha);
        float scale = MathF.Abs(Transform.LossyScale.Y);
        float px = fontSize * scale;
        if (px < 1f) return;
        if (_version != _laidVersion || px != _laidSize || q.Size.X != _laidWidth) BreakLines(painter, px, q.Size.X);

        var topLeft = q.Pivot - q.PivotFraction * q.Size;
        float lineHeight = px * lineSpacing;
        float block = px + lineHeight * (_lines.Count - 1);
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float y = row == 0 ? topLeft.Y : row == 1 ? topLeft.Y + (q.Size.Y - block) * 0.5f : topLeft.Y + q.Size.Y - block;
        var shadowColor = shadow.WithAlpha(shadow.A * q.Color.A);
        var offset = shadowOffset * scale;
        for (int i = 0; i < _lines.Count; i++)
        {
            var (start, length, width) = _lines[i];
            float x = col == 0 ? topLeft.X : col == 1 ? topLeft.X + (q.Size.X - width) * 0.5f : topLeft.X + q.Size.X - width;
            var span = text.Slice(start, length);
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            if (shadowColor.A > 0.01f) painter.Backend.DrawText(font, span, at + offset, px, shadowColor);
            painter.Backend.DrawText(font, span, at, px, q.Color);
            y += lineHeight;
        }
    }

    /// <summary>The text's lines as last laid out (for tests and layout checks).</summary>
    public int LineCount => _lines.Count;

    private void BreakLines(UiPainter painter, float px, float width)
    {
        _lines.Clear();
        var text = Shown;
        _laidVersion = _version;
        _laidSize = px;
        _laidWidth = width;
        var backend = painter.Backend;
        int lineStart = 0;
        while (lineStart <= text.Length)
        {
            int end = text[lineStart..].IndexOf('\n');
            end = end < 0 ? text.Length : end + lineStart;
            // Greedy word wrap within one paragraph.
            int start = lineStart;
            while (true)
            {
                int len = end - start;
                float w = backend.MeasureText(font, text.Slice(start, len), px).X;
                if (!wrap || w <= width || len <= 1)
                {
                    _lines.Add((start, len, w));
                    break;
                }
                int cut = FindCut(backend, text, start, end, px, width);
                _lines.Add((start, cut - start, backend.MeasureText(font, text.Slice(start, cut - start), px).X));
                start = cut;
                while (start < end && text[start] == ' ') start++;
                if (start >= end) break;
            }
            lineStart = end + 1;
            if (end == text.Length) break;
        }
    }

    // The last space at which the line still fits; a word longer than the width is cut where it overflows.
    private int FindCut(Graphics.IRenderBackend backend, ReadOnlySpan<char> text, int start, int end, float px, float width)
    {
        int best = -1;
        for (int i = start + 1; i < end; i++)
        {
            if (text[i] != ' ') continue;
            if (backend.MeasureText(font, text.Slice(start, i - start), px).X > width) break;
            best = i;
        }
        if (best > start) return best;
        int n = start + 1;
        while (n < end && backend.MeasureText(font, text.Slice(start, n + 1 - start), px).X <= width) n++;
        return n;
    }
}
