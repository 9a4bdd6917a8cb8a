/*
 * Takes one snapshot of a world's interface and replays it on demand. The constructor does all the
 * work: it notes where the minimaps lie, has the UI system paint into a recording backend, then
 * keeps the quads and texts and loads the textures they name. Drawing only reads those lists, so a
 * later change of layout or text does not show until a new instance is made. A Raylib window must
 * be open before construction, since fonts and textures are uploaded to the GPU.
 */
using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Ui;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Heist.Bench;

/// <summary>
/// A scene's interface as it lays itself out now, recorded once and drawn by plain Raylib-cs calls: a textured
/// picture where each minimap is, then the interface's rectangles and texts. Without the minimaps it leaves out
/// their pictures and everything they draw in the interface, as the live frame does when they are switched off.
/// Shared by both bare loops, so that they differ only in how they draw the world.
/// </summary>
public sealed class RecordedInterface
{
    private readonly Raylib_cs.Font _font;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly List<UiQuad> _quads = new();
    private readonly List<(string Text, Vector2 At, float Size, RColor Color)> _texts = new();
    private readonly List<Rectangle> _maps = new();
    private readonly Texture2D _mapPicture;

    public RecordedInterface(World world, RenderSystem render, bool miniMaps)
    {
        _font = Raylib.LoadFontEx(Path.Combine(Game.AssetsRoot, Heist.Platform.Graphics.Font.DefaultPath), 64, null!, 0);
        var maps = world.Components.OfType<MiniMap>().Where(m => m.IsActiveAndEnabled).ToList();
        var screenHeight = render.Screen.Height;
        foreach (var map in maps)
        {
            // Switched off before the paint below, so that nothing of theirs gets recorded.
            if (!miniMaps) map.Enabled = false;
            var p = map.Transform.Position;
            var size = map.Rect.PixelSize;
            var pivot = map.Rect.Pivot;
            // World positions count up from the bottom, Raylib's down from the top. On a 720-high
            // screen, a map 200 high with its pivot 0.5 at y 600 gets its top at 720 - 600 - 100 =
            // 20.
            _maps.Add(new Rectangle(p.X - pivot.X * size.X, screenHeight - p.Y - (1f - pivot.Y) * size.Y, size.X, size.Y));
        }
        if (!miniMaps) _maps.Clear();
        if (_maps.Count > 0) _mapPicture = Raylib.LoadTextureFromImage(Raylib.GenImageChecked(256, 256, 32, 32, new RColor(200, 230, 170, 255), new RColor(90, 100, 110, 255)));
        var record = new NullRenderBackend();
        record.BeginFrame(render.Screen.Width, render.Screen.Height);
        world.GetSystem<UiSystem>()?.Paint(record);
        // Only maps that were enabled at the start are in this list, so switching them all on
        // restores the earlier state.
        foreach (var map in maps) map.Enabled = true;
        _quads.AddRange(record.Quads);
        foreach (var text in record.Texts) _texts.Add((record.TextOf(text), text.TopLeft, text.Size, Rgba(text.Color)));
        foreach (var q in _quads)
            if (q.Texture is { path.Length: > 0 } tex && !_textures.ContainsKey(tex.path))
                _textures[tex.path] = Raylib.LoadTexture(Path.Combine(Game.AssetsRoot, tex.path));
    }

    public void Draw()
    {
        for (int i = 0; i < _maps.Count; i++)
            Raylib.DrawTexturePro(_mapPicture, new Rectangle(0, 0, _mapPicture.Width, _mapPicture.Height), _maps[i], Vector2.Zero, 0f, RColor.White);
        for (int i = 0; i < _quads.Count; i++) DrawQuad(_quads[i]);
        for (int i = 0; i < _texts.Count; i++)
        {
            var (text, at, size, color) = _texts[i];
            Raylib.DrawTextEx(_font, text, at, size, 0, color);
        }
    }

    /// <summary>
    /// A loaded texture wins over the shapes; a quad without one falls through to ring, ellipse,
    /// rounded box or plain rectangle. Raylib wants roundness as a share of half the shorter side:
    /// radius 10 on a 200 by 40 box gives 20 / 40 = 0.5.
    /// </summary>
    private void DrawQuad(in UiQuad q)
    {
        var color = Rgba(q.Color);
        var origin = q.PivotFraction * q.Size;
        // Raylib lays the origin on this point and turns about it, so it holds the pivot, not the
        // top-left corner.
        var at = new Rectangle(q.Pivot.X, q.Pivot.Y, q.Size.X, q.Size.Y);
        if (q.Texture is { path.Length: > 0 } t && _textures.TryGetValue(t.path, out var tex))
        {
            var src = new Rectangle(q.UvMin.X * tex.Width, q.UvMin.Y * tex.Height, (q.UvMax.X - q.UvMin.X) * tex.Width, (q.UvMax.Y - q.UvMin.Y) * tex.Height);
            Raylib.DrawTexturePro(tex, src, at, origin, -q.Rotation, color);
        }
        else if (q.Round && q.RingWidth > 0f)
            Raylib.DrawRing(new Vector2(q.Pivot.X - origin.X + q.Size.X / 2, q.Pivot.Y - origin.Y + q.Size.Y / 2), MathF.Max(0f, q.Size.X / 2 - q.RingWidth), q.Size.X / 2, 0, 360, 0, color);
        else if (q.Round) Raylib.DrawEllipse((int)(q.Pivot.X - origin.X + q.Size.X / 2), (int)(q.Pivot.Y - origin.Y + q.Size.Y / 2), q.Size.X / 2, q.Size.Y / 2, color);
        else if (q.CornerRadius > 0.5f)
            Raylib.DrawRectangleRounded(new Rectangle(q.Pivot.X - origin.X, q.Pivot.Y - origin.Y, q.Size.X, q.Size.Y),
                Math.Clamp(q.CornerRadius * 2f / MathF.Max(1f, MathF.Min(q.Size.X, q.Size.Y)), 0f, 1f), 8, color);
        else Raylib.DrawRectanglePro(at, origin, -q.Rotation, color);
    }

    public static RColor Rgba(Heist.Platform.Core.Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
