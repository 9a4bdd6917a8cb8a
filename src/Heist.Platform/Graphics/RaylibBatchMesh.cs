using System.Numerics;
using Raylib_cs;

namespace Heist.Platform.Graphics;

/// <summary>
/// The GPU mesh of one static batch, written as its <see cref="BatchLayout"/> says: members' vertices in mirrored
/// world space with their colours baked in, changed in place run by run, built whole only when the layout starts
/// afresh. The mesh keeps no copy of its vertices in main memory.
/// </summary>
internal sealed unsafe class RaylibBatchMesh
{
    private readonly BatchLayout _layout = new();
    private Mesh _mesh;
    private int _version = -1;

    // Shared scratch for the vertices being written (one batch at a time, on the game thread).
    private static float[] _positions = new float[3 * 1024], _normals = new float[3 * 1024], _uvs = new float[2 * 1024];
    private static byte[] _colors = new byte[4 * 1024];

    public Mesh Mesh => _mesh;
    public bool IsEmpty => _layout.MemberCount == 0;
    /// <summary>Whole builds so far (the first, and each time room ran out).</summary>
    public int Builds { get; private set; }

    /// <summary>Brings the mesh up to date with the batch's members.</summary>
    public void Sync(StaticBatch batch)
    {
        if (batch.Version == _version) return;
        _version = batch.Version;
        if (_mesh.VaoId == 0 || !_layout.Update(batch))
        {
            _layout.LayOutAfresh(batch);
            Build();
        }
        foreach (var run in _layout.Folded) Fold(run.Start, run.Count);
        foreach (var (r, start) in _layout.Written) Write(r, start);
        _mesh.VertexCount = _layout.Used;
        _mesh.TriangleCount = _layout.Used / 3;
    }

    public void Unload()
    {
        if (_mesh.VaoId != 0) Raylib.UnloadMesh(_mesh);
        _mesh = default;
    }

    private void Build()
    {
        Builds++;
        Unload();
        int capacity = _layout.Capacity;
        _mesh = new Mesh { VertexCount = capacity, TriangleCount = capacity / 3 };
        // Cleared memory: the room to spare is folded to nothing from the start.
        _mesh.Vertices = (float*)Raylib.MemAlloc((uint)(capacity * 3 * sizeof(float)));
        _mesh.Normals = (float*)Raylib.MemAlloc((uint)(capacity * 3 * sizeof(float)));
        _mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(capacity * 2 * sizeof(float)));
        _mesh.Colors = (byte*)Raylib.MemAlloc((uint)(capacity * 4));
        Raylib.UploadMesh(ref _mesh, true);
        Raylib.MemFree(_mesh.Vertices);
        Raylib.MemFree(_mesh.Normals);
        Raylib.MemFree(_mesh.TexCoords);
        Raylib.MemFree(_mesh.Colors);
        _mesh.Vertices = _mesh.Normals = _mesh.TexCoords = null;
        _mesh.Colors = null;
    }

    private void Fold(int start, int count)
    {
        Grow(count);
        Array.Clear(_positions, 0, count * 3);
        fixed (float* p = _positions) Raylib.UpdateMeshBuffer(_mesh, 0, p, count * 3 * sizeof(float), start * 3 * sizeof(float));
    }

    private void Write(MeshRenderer r, int start)
    {
        var g = ShapeGeometry.Of(r.shape);
        int n = g.VertexCount;
        Grow(n);
        var m = r.LastMatrix * RaylibMeshes.Mirror;
        Matrix4x4.Invert(m, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var look = r.ActiveMaterial;
        var c = look == null ? r.color : RenderSystem.Multiply(look.Color, r.color);
        byte cr = c.R8, cg = c.G8, cb = c.B8, ca = c.A8;
        for (int i = 0; i < n; i++)
        {
            var p = Vector3.Transform(g.Positions[i], m);
            var normal = Vector3.TransformNormal(g.Normals[i], normalMatrix);
            normal = normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY;
            _positions[i * 3] = p.X; _positions[i * 3 + 1] = p.Y; _positions[i * 3 + 2] = p.Z;
            _normals[i * 3] = normal.X; _normals[i * 3 + 1] = normal.Y; _normals[i * 3 + 2] = normal.Z;
            _uvs[i * 2] = g.Uvs[i].X; _uvs[i * 2 + 1] = g.Uvs[i].Y;
            _colors[i * 4] = cr; _colors[i * 4 + 1] = cg; _colors[i * 4 + 2] = cb; _colors[i * 4 + 3] = ca;
        }
        // The buffers as Raylib lays them out: positions, texture coordinates, normals, colours.
        fixed (float* p = _positions, t = _uvs, v = _normals)
        fixed (byte* rgba = _colors)
        {
            Raylib.UpdateMeshBuffer(_mesh, 0, p, n * 3 * sizeof(float), start * 3 * sizeof(float));
            Raylib.UpdateMeshBuffer(_mesh, 1, t, n * 2 * sizeof(float), start * 2 * sizeof(float));
            Raylib.UpdateMeshBuffer(_mesh, 2, v, n * 3 * sizeof(float), start * 3 * sizeof(float));
            Raylib.UpdateMeshBuffer(_mesh, 3, rgba, n * 4, start * 4);
        }
    }

    private static void Grow(int vertices)
    {
        if (_colors.Length >= vertices * 4) return;
        int size = Math.Max(vertices, _colors.Length / 2);
        _positions = new float[size * 3];
        _normals = new float[size * 3];
        _uvs = new float[size * 2];
        _colors = new byte[size * 4];
    }
}
