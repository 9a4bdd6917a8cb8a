using System.Numerics;
using Raylib_cs;

namespace Heist.Platform.Graphics;

/// <summary>
/// GPU meshes of the built-in shapes for the window backend (static batches: <see cref="RaylibBatchMesh"/>). Everything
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

    private static void Put3(float* a, int i, Vector3 p)
    {
        a[i * 3] = p.X;
        a[i * 3 + 1] = p.Y;
        a[i * 3 + 2] = p.Z;
    }
}
