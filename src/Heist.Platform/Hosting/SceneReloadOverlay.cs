using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Graphics;

namespace Heist.Platform.Hosting;

/// <summary>The fault lines of a reload that failed, over everything else at the top of the window, until one works.</summary>
public sealed class SceneReloadOverlay : IOverlay
{
    private const float Margin = 12f, Size = 18f, Gap = 6f;
    private const int MostLines = 12;
    private static readonly Color Panel = new(0.05f, 0.06f, 0.09f, 0.9f);
    private static readonly Color Heading = new(1f, 0.55f, 0.45f);
    private static readonly Color Text = new(0.94f, 0.95f, 0.97f);
    private const string Title = "The scene did not reload; the one running is kept (F5 to try again):";

    private readonly SceneReloader _reloader;
    private readonly Screen _screen;
    private readonly Font _font = new() { path = "Fonts/DejaVuSans.ttf" };
    // The lines as cut to the window, made again only when the faults or the width change.
    private IReadOnlyList<string>? _fittedFor;
    private float _fittedWidth;
    private string[] _fitted = Array.Empty<string>();
    private string? _more;

    public SceneReloadOverlay(SceneReloader reloader, Screen screen)
    {
        _reloader = reloader;
        _screen = screen;
    }

    public void Paint(IRenderBackend backend)
    {
        if (!_reloader.HasFaults) return;
        var faults = _reloader.Faults;
        float width = _screen.Width - 2 * Margin;
        if (!ReferenceEquals(_fittedFor, faults) || _fittedWidth != width) Refit(backend, faults, width);
        int rows = 1 + _fitted.Length + (_more != null ? 1 : 0);
        backend.DrawQuad(new UiQuad
        {
            Pivot = new Vector2(Margin, Margin),
            Size = new Vector2(width, rows * (Size + Gap) + 2 * Margin),
            PivotFraction = Vector2.Zero,
            Color = Panel,
            UvMax = Vector2.One,
            CornerRadius = 8f,
        });
        float y = 2 * Margin;
        backend.DrawText(_font, Title, new Vector2(2 * Margin, y), Size, Heading);
        for (int i = 0; i < _fitted.Length; i++)
        {
            y += Size + Gap;
            backend.DrawText(_font, _fitted[i], new Vector2(2 * Margin, y), Size, Text);
        }
        if (_more != null) backend.DrawText(_font, _more, new Vector2(2 * Margin, y + Size + Gap), Size, Heading);
    }

    // Kept apart from Paint, whose every frame must make nothing: the lines are wrapped again only when they change.
    private void Refit(IRenderBackend backend, IReadOnlyList<string> faults, float width)
    {
        _fittedFor = faults;
        _fittedWidth = width;
        var lines = new List<string>();
        int shown = 0;
        foreach (var fault in faults)
        {
            if (lines.Count >= MostLines) break;
            Wrap(backend, fault, width - 2 * Margin, lines);
            shown++;
        }
        if (lines.Count > MostLines) lines.RemoveRange(MostLines, lines.Count - MostLines);
        _fitted = lines.ToArray();
        _more = faults.Count > shown ? $"... and {faults.Count - shown} more in the log file" : null;
    }

    // A fault too long for the window goes on over more lines, broken at spaces, the follow-on lines indented.
    private void Wrap(IRenderBackend backend, string line, float width, List<string> into)
    {
        string rest = line, indent = "";
        while (rest.Length > 0)
        {
            var piece = indent + rest;
            if (backend.MeasureText(_font, piece, Size).X <= width) { into.Add(piece); return; }
            int cut = rest.Length;
            while (cut > 1 && backend.MeasureText(_font, indent + rest[..cut], Size).X > width)
            {
                int space = rest.LastIndexOf(' ', cut - 1);
                cut = space > 0 ? space : cut - 1;
            }
            into.Add(indent + rest[..cut]);
            rest = rest[cut..].TrimStart();
            indent = "    ";
        }
    }
}
