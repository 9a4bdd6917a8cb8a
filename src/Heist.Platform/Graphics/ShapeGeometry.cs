/*
 * Builds each built-in shape on first request and shares the result. Of looks in the cache; on a
 * miss, Build chooses the pieces and the nested Builder appends them to three parallel lists of
 * positions, normals and texture coordinates. The constructor copies the lists into arrays, puts
 * one normal per triangle in place of the builder's smooth ones and measures the bounding radius.
 * The lists must stay in step, three entries per triangle, because the constructor walks them in
 * threes.
 */
using System.Numerics;

namespace Heist.Platform.Graphics;

/// <summary>
/// Triangles of the built-in shapes (see <see cref="MeshShape"/> for their sizes), as plain arrays: three
/// vertices per triangle, one normal per face, wound so that (b − a) × (c − a) points outwards. Few segments, for a clean low-poly look.
/// </summary>
public sealed class ShapeGeometry
{
    /// <summary>
    /// Tubes, discs and the spheres made in Build share this count, so the rims of a cylinder or
    /// capsule line up vertex for vertex.
    /// </summary>
    private const int Segments = 14;
    /// <summary>
    /// Indexed by the numeric value of the shape, so a new shape needs a slot here as well as a
    /// case in Build.
    /// </summary>
    private static readonly ShapeGeometry?[] Cache = new ShapeGeometry?[6];

    private ShapeGeometry(List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs)
    {
        Positions = positions.ToArray();
        Normals = new Vector3[Positions.Length];
        // One normal per face: the clean, faceted look of low-poly art (and exact per-vertex lighting).
        for (int i = 0; i < Positions.Length; i += 3)
        {
            var face = Vector3.Cross(Positions[i + 1] - Positions[i], Positions[i + 2] - Positions[i]);
            // The cross product's length is twice the triangle's area. Below about 1e-6 it gives
            // no reliable direction, and normalising a zero vector would yield NaN, so only then
            // do the builder's normals count, averaged over the three corners.
            var n = face.LengthSquared() > 1e-12f ? Vector3.Normalize(face) : Vector3.Normalize(normals[i] + normals[i + 1] + normals[i + 2]);
            Normals[i] = Normals[i + 1] = Normals[i + 2] = n;
        }
        Uvs = uvs.ToArray();
        // Measured from the origin, where the shapes are centred: a box corner gives √0.75 ≈
        // 0.866, a capsule's tip 0.5 + 0.5 = 1.
        float r = 0f;
        foreach (var p in Positions) r = MathF.Max(r, p.Length());
        BoundingRadius = r;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public int VertexCount => Positions.Length;
    /// <summary>Radius of the sphere round the shape's centre that holds every vertex.</summary>
    public float BoundingRadius { get; }

    public static ShapeGeometry Of(MeshShape shape)
    {
        // Building inside the lock means threads asking for the same shape at once get one
        // instance. Its arrays are shared, so writing to them would change the shape for its other
        // users.
        lock (Cache)
            return Cache[(int)shape] ??= Build(shape);
    }

    private static ShapeGeometry Build(MeshShape shape)
    {
        var b = new Builder();
        switch (shape)
        {
            case MeshShape.Box: b.Box(); break;
            case MeshShape.Sphere: b.Sphere(0.5f, Vector3.Zero, 0f, MathF.PI, Segments, 8); break;
            case MeshShape.Cylinder: b.Tube(0.5f, 0.5f, -0.5f, 0.5f); b.Disc(0.5f, 0.5f, up: true); b.Disc(0.5f, -0.5f, up: false); break;
            case MeshShape.Cone: b.Tube(0.5f, 0f, -0.5f, 0.5f); b.Disc(0.5f, -0.5f, up: false); break;
            case MeshShape.Capsule:
                // Half spheres centred on the tube's ends close it without discs and make the
                // capsule 2 high and 1 wide.
                b.Tube(0.5f, 0.5f, -0.5f, 0.5f);
                b.Sphere(0.5f, new Vector3(0, 0.5f, 0), 0f, MathF.PI / 2f, Segments, 4);
                b.Sphere(0.5f, new Vector3(0, -0.5f, 0), MathF.PI / 2f, MathF.PI, Segments, 4);
                break;
            case MeshShape.Plane:
                b.Quad(new Vector3(-0.5f, 0, -0.5f), new Vector3(-0.5f, 0, 0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(0.5f, 0, -0.5f), Vector3.UnitY);
                break;
        }
        return new ShapeGeometry(b.P, b.N, b.T);
    }

    private sealed class Builder
    {
        public readonly List<Vector3> P = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> T = new();

        private void V(Vector3 p, Vector3 n, Vector2 uv) { P.Add(p); N.Add(n); T.Add(uv); }

        /// <summary>A quad a-b-c-d whose (b − a) × (c − a) points along n.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            V(a, n, new(0, 1)); V(b, n, new(0, 0)); V(c, n, new(1, 0));
            V(a, n, new(0, 1)); V(c, n, new(1, 0)); V(d, n, new(1, 1));
        }

        public void Box()
        {
            const float h = 0.5f;
            for (int axis = 0; axis < 3; axis++)
                for (int sign = -1; sign <= 1; sign += 2)
                {
                    var n = Axis(axis) * sign;
                    var u = Axis((axis + 1) % 3);
                    var v = Axis((axis + 2) % 3);
                    // For a positive axis u × v already equals n, as the axes are taken in cyclic
                    // order. On the opposite face they must swap: for −X, u = Z and v = Y, and Z ×
                    // Y = −X. Without this the face would be wound inwards.
                    if (sign < 0) (u, v) = (v, u);
                    var c = n * h;
                    Quad(c - u * h - v * h, c + u * h - v * h, c + u * h + v * h, c - u * h + v * h, n);
                }
        }

        private static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;

        private static Vector3 Ring(float angle, float radius, float y) => new(MathF.Sin(angle) * radius, y, MathF.Cos(angle) * radius);

        public void Tube(float r0, float r1, float y0, float y1)
        {
            // How far the side's normal tilts upwards: 0 for a cylinder, (0.5 − 0) / 1 = 0.5 for
            // the cone. It needs y0 below y1, as does the outward winding.
            float slope = (r0 - r1) / (y1 - y0);
            for (int i = 0; i < Segments; i++)
            {
                float a0 = i * MathF.Tau / Segments, a1 = (i + 1) * MathF.Tau / Segments;
                var n0 = Vector3.Normalize(Ring(a0, 1f, slope));
                var n1 = Vector3.Normalize(Ring(a1, 1f, slope));
                var p00 = Ring(a0, r0, y0); var p01 = Ring(a0, r1, y1);
                var p10 = Ring(a1, r0, y0); var p11 = Ring(a1, r1, y1);
                float u0 = (float)i / Segments, u1 = (float)(i + 1) / Segments;
                // With a top radius of 0, p01 and p11 are the same point, so a segment is one
                // triangle instead of two, its tip textured midway between u0 and u1.
                if (r1 > 0f)
                {
                    V(p00, n0, new(u0, 1)); V(p11, n1, new(u1, 0)); V(p01, n0, new(u0, 0));
                    V(p00, n0, new(u0, 1)); V(p10, n1, new(u1, 1)); V(p11, n1, new(u1, 0));
                }
                else { V(p00, n0, new(u0, 1)); V(p10, n1, new(u1, 1)); V(p01, Vector3.Normalize(n0 + n1), new((u0 + u1) / 2, 0)); }
            }
        }

        public void Disc(float r, float y, bool up)
        {
            var n = up ? Vector3.UnitY : -Vector3.UnitY;
            var c = new Vector3(0, y, 0);
            for (int i = 0; i < Segments; i++)
            {
                float a0 = i * MathF.Tau / Segments, a1 = (i + 1) * MathF.Tau / Segments;
                var p0 = Ring(a0, r, y); var p1 = Ring(a1, r, y);
                var t0 = new Vector2(0.5f + MathF.Sin(a0) * 0.5f, 0.5f + MathF.Cos(a0) * 0.5f);
                var t1 = new Vector2(0.5f + MathF.Sin(a1) * 0.5f, 0.5f + MathF.Cos(a1) * 0.5f);
                // Angles grow from +Z towards +X, so centre, p0, p1 faces up; the lower disc swaps
                // the rim points to face down.
                if (up) { V(c, n, new(0.5f, 0.5f)); V(p0, n, t0); V(p1, n, t1); }
                else { V(c, n, new(0.5f, 0.5f)); V(p1, n, t1); V(p0, n, t0); }
            }
        }

        /// <summary>A band of a sphere between two polar angles (0 is the top).</summary>
        public void Sphere(float r, Vector3 centre, float fromPolar, float toPolar, int slices, int rings)
        {
            for (int j = 0; j < rings; j++)
            {
                float t0 = fromPolar + (toPolar - fromPolar) * j / rings;
                float t1 = fromPolar + (toPolar - fromPolar) * (j + 1) / rings;
                for (int i = 0; i < slices; i++)
                {
                    float a0 = i * MathF.Tau / slices, a1 = (i + 1) * MathF.Tau / slices;
                    var d00 = Dir(t0, a0); var d01 = Dir(t0, a1); var d10 = Dir(t1, a0); var d11 = Dir(t1, a1);
                    // The texture's v follows the polar angle over the whole sphere, so a
                    // capsule's upper cap uses 0 to 0.5 and its lower cap 0.5 to 1.
                    var uv00 = new Vector2((float)i / slices, t0 / MathF.PI); var uv01 = new Vector2((float)(i + 1) / slices, t0 / MathF.PI);
                    var uv10 = new Vector2((float)i / slices, t1 / MathF.PI); var uv11 = new Vector2((float)(i + 1) / slices, t1 / MathF.PI);
                    // At the top pole d00 and d01 coincide, and at the bottom pole d10 and d11 do,
                    // so the triangle that would have no area is left out there. The small
                    // tolerance absorbs rounding in the angles.
                    if (t0 > 1e-4f) { V(centre + d00 * r, d00, uv00); V(centre + d11 * r, d11, uv11); V(centre + d01 * r, d01, uv01); }
                    if (MathF.PI - t1 > 1e-4f) { V(centre + d00 * r, d00, uv00); V(centre + d10 * r, d10, uv10); V(centre + d11 * r, d11, uv11); }
                }
            }
        }

        private static Vector3 Dir(float polar, float azimuth) =>
            new(MathF.Sin(polar) * MathF.Sin(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(azimuth));
    }
}
