using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Graphics;

namespace Heist.Platform.Ui;

/// <summary>
/// The minimap's ground: the still geometry (the static batches) seen straight down, drawn once per tile of the
/// batches' ground grid and kept in one picture that repeats without end, N tiles by N, tile (x, z) in slot
/// (x mod N, z mod N). The map then fills itself from that one picture in one draw, wherever it looks. Tiles round
/// the view are drawn a little ahead of need, one a frame; the tiles the map shows that are missing (its first
/// frame) or whose still geometry changed are drawn at once, together in one view, and after a change of light the tiles are brought up to date a tile a frame, showing the old picture
/// meanwhile. A tile far away gives up its slot to the one that comes to need it.
/// </summary>
internal sealed class MiniMapGround
{
    public const float TileSize = RenderSystem.CellSize;
    /// <summary>Tiles drawn ahead of need (or brought up to date) per frame.</summary>
    public const int TilesPerFrame = 1;
    private const int LargestPicture = 2048;
    private const int MaxReachTiles = 12;

    private sealed class Tile
    {
        public int Light;
        public float Height;
        public bool Drawn;
        public bool Changed;
    }

    private readonly int _picture;
    private readonly Dictionary<(int X, int Z), Tile> _tiles = new();
    private readonly Action<Vector3, Vector3> _onStillChanged;
    private RenderSystem? _render;
    private int _slots, _size, _light;

    public MiniMapGround(int picture)
    {
        _picture = picture;
        _onStillChanged = OnStillChanged;
    }

    public int TileCount => _tiles.Count;
    /// <summary>The offscreen picture the tiles are kept in.</summary>
    public int Picture => _picture;
    /// <summary>Tiles across the picture (it holds this many squared), and pixels across a tile.</summary>
    public int Slots => _slots;
    public int TilePixels => _size;

    /// <summary>Listens to the render system's changes of still geometry.</summary>
    public void Attach(RenderSystem render)
    {
        if (_render == render) return;
        Detach();
        _render = render;
        render.StillChanged += _onStillChanged;
    }

    public void Detach()
    {
        if (_render != null) _render.StillChanged -= _onStillChanged;
        _render = null;
    }

    /// <summary>
    /// Brings the tiles round the view up to date: those it shows at once, the ring round them one at a time.
    /// </summary>
    /// <param name="centre">Where the map looks down.</param>
    /// <param name="reach">How far from the centre, in metres, the map's picture reaches (its corners).</param>
    /// <param name="pixelsPerMetre">The map's scale: tiles are drawn at it.</param>
    /// <param name="view">The map's own view: its light, background and height are the tiles' too.</param>
    public void Update(RenderSystem render, Vector3 centre, float reach, float pixelsPerMetre, in RenderView view, LayerMask layers)
    {
        Range(centre, reach, 0, out int x0, out int z0, out int x1, out int z1);
        // Room for the most tiles the map can show across, and a ring round them, none of which may share a slot.
        int slots = (int)MathF.Floor(2f * Math.Clamp(reach, 0f, MaxReachTiles * TileSize) / TileSize) + 4;
        int size = Math.Clamp((int)MathF.Ceiling(TileSize * pixelsPerMetre), 8, Math.Max(8, LargestPicture / slots));
        if (slots != _slots || size != _size)
        {
            // A new layout (the map's size or scale changed): every tile is drawn again.
            _slots = slots;
            _size = size;
            _tiles.Clear();
        }
        _light = HashCode.Combine(view.LightDirection, view.LightColor, view.SkyAmbient, view.GroundAmbient, view.Background);
        // The tiles it shows that are missing or changed, drawn at once: in one view over the rectangle round them
        // (the whole map on its first frame), which costs the renderer far less than a view a tile.
        int mx0 = int.MaxValue, mz0 = int.MaxValue, mx1 = int.MinValue, mz1 = int.MinValue;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                var tile = TileAt(x, z);
                if (tile.Drawn && !tile.Changed) continue;
                mx0 = Math.Min(mx0, x); mx1 = Math.Max(mx1, x);
                mz0 = Math.Min(mz0, z); mz1 = Math.Max(mz1, z);
            }
        if (mx0 <= mx1) Draw(render, mx0, mz0, mx1, mz1, view, layers);

        // One tile of the ring round the view, nearest first: missing, or out of date.
        int budget = TilesPerFrame;
        while (budget-- > 0)
        {
            (int X, int Z)? best = null;
            float bestDistance = float.MaxValue;
            for (int x = x0 - 1; x <= x1 + 1; x++)
                for (int z = z0 - 1; z <= z1 + 1; z++)
                {
                    if (_tiles.TryGetValue((x, z), out var t) && t.Drawn && !Stale(t, view)) continue;
                    float d = Vector2.DistanceSquared(new Vector2(centre.X, centre.Z), new Vector2((x + 0.5f) * TileSize, (z + 0.5f) * TileSize));
                    if (d < bestDistance) { bestDistance = d; best = (x, z); }
                }
            if (best is not var (bx, bz)) break;
            TileAt(bx, bz);
            Draw(render, bx, bz, bx, bz, view, layers);
        }
    }

    /// <summary>Whether every tile the map shows is drawn (else the map's background shows through the gaps).</summary>
    public bool Covers(Vector3 centre, float reach)
    {
        Range(centre, reach, 0, out int x0, out int z0, out int x1, out int z1);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (!_tiles.TryGetValue((x, z), out var tile) || !tile.Drawn) return false;
        return true;
    }

    /// <summary>Fills the map's quad from the picture: the ground round <paramref name="centre"/>, turned by the heading.</summary>
    public void Lay(IRenderBackend backend, in UiQuad quad, Vector3 centre, float heading, float pixelsPerMetre)
    {
        if (_slots == 0) return;
        float across = _slots * TileSize; // metres the picture spans before it repeats
        var (sin, cos) = MathF.SinCos(heading);
        float step = 1f / (pixelsPerMetre * across);
        // A pixel right on the map is a step along the map's x (east, turned by the heading); one down is a step south.
        var right = new Vector2(cos, -sin) * step;
        var down = -new Vector2(sin, cos) * step;
        backend.DrawRepeatingPicture(_picture, quad, new Vector2(centre.X / across, centre.Z / across), right, down);
    }

    private static void Range(Vector3 centre, float reach, int ring, out int x0, out int z0, out int x1, out int z1)
    {
        // A map wider than this many tiles shows its middle only: its tiles would be specks.
        reach = Math.Clamp(reach, 0f, MaxReachTiles * TileSize);
        if (!float.IsFinite(centre.X) || !float.IsFinite(centre.Z)) centre = Vector3.Zero;
        x0 = (int)MathF.Floor((centre.X - reach) / TileSize) - ring;
        x1 = (int)MathF.Floor((centre.X + reach) / TileSize) + ring;
        z0 = (int)MathF.Floor((centre.Z - reach) / TileSize) - ring;
        z1 = (int)MathF.Floor((centre.Z + reach) / TileSize) + ring;
    }

    private bool Stale(Tile t, in RenderView view) =>
        t.Changed || t.Light != _light || MathF.Abs(t.Height - view.Position.Y) > 10f;

    private int Slot(int i) => ((i % _slots) + _slots) % _slots;

    // The tile's slot, taken from whichever tile held it before.
    private Tile TileAt(int x, int z)
    {
        if (_tiles.TryGetValue((x, z), out var tile)) return tile;
        int sx = Slot(x), sz = Slot(z);
        foreach (var (key, held) in _tiles)
            if (Slot(key.X) == sx && Slot(key.Z) == sz)
            {
                _tiles.Remove(key);
                tile = held;
                break;
            }
        tile ??= new Tile();
        tile.Drawn = false;
        tile.Changed = false;
        _tiles[(x, z)] = tile;
        return tile;
    }

    // Draws the tiles from (x0, z0) to (x1, z1), all kept, in one view straight down: a block of tiles is laid in the
    // picture as the tiles would be one by one, wrapping round its edges as the picture repeats.
    private void Draw(RenderSystem render, int x0, int z0, int x1, int z1, in RenderView mapView, LayerMask layers)
    {
        int across = x1 - x0 + 1, down = z1 - z0 + 1;
        var view = mapView;
        view.Position = new Vector3((x0 + across * 0.5f) * TileSize, mapView.Position.Y, (z0 + down * 0.5f) * TileSize);
        view.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        view.OrthoHeight = down * TileSize;
        view.Target = _picture;
        view.TargetWidth = across * _size;
        view.TargetHeight = down * _size;
        view.PictureX = Slot(x0) * _size;
        view.PictureY = Slot(z0) * _size;
        view.PictureWidth = view.PictureHeight = _slots * _size;
        view.Content = ViewContent.Still;
        view.ClearColor = true;
        // A block's canvas is seldom of a size needed again; a tile's is needed every few frames.
        view.Once = across * down > 1;
        render.DrawView(view, layers);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                var tile = _tiles[(x, z)];
                tile.Light = _light;
                tile.Height = view.Position.Y;
                tile.Drawn = true;
                tile.Changed = false;
            }
    }

    private void OnStillChanged(Vector3 min, Vector3 max)
    {
        // Only kept tiles can be out of date; there are few of them, and a change can be any size.
        foreach (var ((x, z), tile) in _tiles)
            if ((x + 1) * TileSize >= min.X && x * TileSize <= max.X && (z + 1) * TileSize >= min.Z && z * TileSize <= max.Z) tile.Changed = true;
    }
}
