using System.Numerics;
using Raylib_cs;

namespace Heist.Platform.Graphics;

/// <summary>
/// GPU meshes for the window backend: one per built-in shape, and one merged mesh per static batch. Everything
/// is mirrored in X on the way in (our world is left-handed, OpenGL right-handed), so +X stays on the right.
/// </summary>
internal static unsafe class RaylibMeshes
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Mesh Upload(ShapeGeometry g)
    {
        var mesh = new Mesh { VertexCount = g.VertexCount, TriangleCount = g.VertexCount / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(g.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(g.VertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(g.VertexCount * 2 * sizeof(float)));
        for (int i = 0; i < g.VertexCount; i++)
        {
            Put3(mesh.Vertices, i, g.Positions[i]);
            Put3(mesh.Normals, i, g.Normals[i]);
            mesh.TexCoords[i * 2] = g.Uvs[i].X;
            mesh.TexCoords[i * 2 + 1] = g.Uvs[i].Y;
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Merges a batch's renderers into one mesh in mirrored world space, their colours baked into the vertices.
    /// Small things come first and big surfaces (the ground, walls) last, so that the depth test throws away
    /// most of the hidden parts of the big ones before they are shaded.
    /// </summary>
    public static Mesh Merge(StaticBatch batch)
    {
        var members = batch.Renderers.OrderBy(Size).ToList();
        int count = 0;
        foreach (var r in members) count += ShapeGeometry.Of(r.shape).VertexCount;
        var mesh = new Mesh { VertexCount = count, TriangleCount = count / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(Math.Max(1, count) * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(Math.Max(1, count) * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(Math.Max(1, count) * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(Math.Max(1, count) * 4));
        int v = 0;
        foreach (var r in members)
        {
            var g = ShapeGeometry.Of(r.shape);
            var m = r.LastMatrix * Mirror;
            Matrix4x4.Invert(m, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            var mat = r.ActiveMaterial;
            var c = mat == null ? r.color : RenderSystem.Multiply(mat.Color, r.color);
            byte cr = c.R8, cg = c.G8, cb = c.B8, ca = c.A8;
            for (int i = 0; i < g.VertexCount; i++, v++)
            {
                Put3(mesh.Vertices, v, Vector3.Transform(g.Positions[i], m));
                var n = Vector3.TransformNormal(g.Normals[i], normalMatrix);
                Put3(mesh.Normals, v, n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
                mesh.TexCoords[v * 2] = g.Uvs[i].X;
                mesh.TexCoords[v * 2 + 1] = g.Uvs[i].Y;
                mesh.Colors[v * 4] = cr; mesh.Colors[v * 4 + 1] = cg; mesh.Colors[v * 4 + 2] = cb; mesh.Colors[v * 4 + 3] = ca;
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static float Size(MeshRenderer r)
    {
        RenderSystem.Bounds(r, out _, out var radius);
        return radius;
    }

    private static void Put3(float* a, int i, Vector3 p)
    {
        a[i * 3] = p.X;
        a[i * 3 + 1] = p.Y;
        a[i * 3 + 2] = p.Z;
    }
}
