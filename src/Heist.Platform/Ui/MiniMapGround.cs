using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Graphics;

namespace Heist.Platform.Ui;

/// <summary>
/// The minimap's ground: the still geometry (the static batches) seen straight down, drawn once per tile of
/// the batches' ground grid into a picture of its own and kept, so that a frame of the map only lays the tiles
/// down and draws what moves over them. Tiles round the view are drawn a little ahead of need, one a frame; a
/// tile whose still geometry changed is drawn again at once, and after a change of light or scale the tiles
/// are brought up to date a few a frame, showing the old picture meanwhile. Far tiles are given up.
/// </summary>
internal sealed class MiniMapGround
{
    public const float TileSize = RenderSystem.CellSize;
    /// <summary>Tiles drawn ahead of need (or brought up to date) per frame.</summary>
    public const int TilesPerFrame = 1;
    /// <summary>Pictures of given-up tiles kept for reuse.</summary>
    private const int SparePictures = 16;
    private const int MaxReachTiles = 12;

    private sealed class Tile
    {
        public int Picture;
        public int Size;
        public int Light;
        public float Height;
        public bool Drawn;
        public bool Changed;
    }

    private readonly Func<int> _newPicture;
    private readonly Dictionary<(int X, int Z), Tile> _tiles = new();
    private readonly Stack<Tile> _spare = new();
    private readonly List<(int X, int Z)> _leaving = new();
    private readonly Action<Vector3, Vector3> _onStillChanged;
    private RenderSystem? _render;
    private int _size = 64;
    private int _light;

    public MiniMapGround(Func<int> newPicture)
    {
        _newPicture = newPicture;
        _onStillChanged = OnStillChanged;
    }

    public int TileCount => _tiles.Count;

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
    }

    /// <summary>Frees every picture (the map is gone).</summary>
    public void Release(IRenderBackend backend)
    {
        foreach (var tile in _tiles.Values) backend.ReleasePicture(tile.Picture);
        foreach (var tile in _spare) backend.ReleasePicture(tile.Picture);
        _tiles.Clear();
        _spare.Clear();
    }

    /// <summary>
    /// Brings the tiles round the view up to date: those it shows at once, the ring round them one at a time.
    /// </summary>
    /// <param name="centre">Where the map looks down.</param>
    /// <param name="reach">How far from the centre, in metres, the map's picture reaches (its corners).</param>
    /// <param name="pixelsPerMetre">The map's scale: tiles are drawn at it.</param>
    /// <param name="view">The map's own view: its light, background, height and layers are the tiles' too.</param>
    public void Update(RenderSystem render, Vector3 centre, float reach, float pixelsPerMetre, in RenderView view, LayerMask layers)
    {
        _size = Math.Clamp((int)MathF.Ceiling(TileSize * pixelsPerMetre), 16, 512);
        _light = HashCode.Combine(view.LightDirection, view.LightColor, view.SkyAmbient, view.GroundAmbient, view.Background);
        Range(centre, reach, 0, out int x0, out int z0, out int x1, out int z1);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                var tile = TileAt(x, z);
                if (!tile.Drawn || tile.Changed) Draw(render, x, z, tile, view, layers);
            }

        // One tile of the ring round the view, nearest first: missing, or out of date.
        int budget = TilesPerFrame;
        Range(centre, reach, 1, out int rx0, out int rz0, out int rx1, out int rz1);
        while (budget-- > 0)
        {
            (int X, int Z)? best = null;
            float bestDistance = float.MaxValue;
            for (int x = rx0; x <= rx1; x++)
                for (int z = rz0; z <= rz1; z++)
                {
                    if (_tiles.TryGetValue((x, z), out var t) && t.Drawn && !Stale(t, view)) continue;
                    float d = Vector2.DistanceSquared(new Vector2(centre.X, centre.Z), new Vector2((x + 0.5f) * TileSize, (z + 0.5f) * TileSize));
                    if (d < bestDistance) { bestDistance = d; best = (x, z); }
                }
            if (best is not var (bx, bz)) break;
            Draw(render, bx, bz, TileAt(bx, bz), view, layers);
        }

        // Tiles well outside the ring are given up; their pictures wait for reuse.
        _leaving.Clear();
        foreach (var key in _tiles.Keys)
            if (key.X < rx0 - 1 || key.X > rx1 + 1 || key.Z < rz0 - 1 || key.Z > rz1 + 1) _leaving.Add(key);
        foreach (var key in _leaving)
        {
            _tiles.Remove(key, out var tile);
            if (_spare.Count < SparePictures) _spare.Push(tile!);
            else render.Backend.ReleasePicture(tile!.Picture);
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

    /// <summary>Lays the drawn tiles the map shows under its view.</summary>
    public void Lay(IRenderBackend backend, Vector3 centre, float reach)
    {
        Range(centre, reach, 0, out int x0, out int z0, out int x1, out int z1);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (_tiles.TryGetValue((x, z), out var tile) && tile.Drawn)
                    backend.DrawGroundPicture(tile.Picture, new Vector2(x * TileSize, z * TileSize), new Vector2((x + 1) * TileSize, (z + 1) * TileSize), centre.Y);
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
        t.Changed || t.Size != _size || t.Light != _light || MathF.Abs(t.Height - view.Position.Y) > 10f;

    private Tile TileAt(int x, int z)
    {
        if (_tiles.TryGetValue((x, z), out var tile)) return tile;
        tile = _spare.Count > 0 ? _spare.Pop() : new Tile { Picture = _newPicture() };
        tile.Drawn = false;
        tile.Changed = false;
        _tiles[(x, z)] = tile;
        return tile;
    }

    private void Draw(RenderSystem render, int x, int z, Tile tile, in RenderView mapView, LayerMask layers)
    {
        var view = mapView;
        view.Position = new Vector3((x + 0.5f) * TileSize, mapView.Position.Y, (z + 0.5f) * TileSize);
        view.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        view.OrthoHeight = TileSize;
        view.Target = tile.Picture;
        view.TargetWidth = view.TargetHeight = _size;
        view.Content = ViewContent.Still;
        view.ClearColor = true;
        view.ScreenMin = view.ScreenSize = Vector2.Zero;
        view.ClipRound = false;
        view.Fade = 0f;
        render.DrawView(view, layers);
        tile.Size = _size;
        tile.Light = _light;
        tile.Height = view.Position.Y;
        tile.Drawn = true;
        tile.Changed = false;
    }

    private void OnStillChanged(Vector3 min, Vector3 max)
    {
        // Only kept tiles can be out of date; there are few of them, and a change can be any size.
        foreach (var ((x, z), tile) in _tiles)
            if ((x + 1) * TileSize >= min.X && x * TileSize <= max.X && (z + 1) * TileSize >= min.Z && z * TileSize <= max.Z) tile.Changed = true;
    }
}
