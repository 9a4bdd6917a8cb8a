/*
 * Checks the vertices of each MeshShape for outward winding and overall size; looping over the
 * enum brings a newly added shape under the same checks.
 */
using System.Numerics;
using Heist.Platform.Graphics;

namespace Heist.Platform.Tests.Presentation;

public sealed class ShapeGeometryTests
{
    [Fact]
    public void Every_shape_winds_its_triangles_outwards_and_fits_its_documented_size()
    {
        foreach (var shape in Enum.GetValues<MeshShape>())
        {
            var g = ShapeGeometry.Of(shape);
            Assert.True(g.VertexCount % 3 == 0 && g.VertexCount > 0, $"{shape}");
            // Vertices are not indexed: each run of three is one triangle.
            for (int i = 0; i < g.VertexCount; i += 3)
            {
                var a = g.Positions[i];
                var cross = Vector3.Cross(g.Positions[i + 1] - a, g.Positions[i + 2] - a);
                // A triangle with almost no area has no dependable direction, so it is skipped.
                if (cross.LengthSquared() < 1e-10f) continue;
                var n = g.Normals[i] + g.Normals[i + 1] + g.Normals[i + 2];
                Assert.True(Vector3.Dot(cross, n) > 0f, $"{shape}: triangle {i / 3} faces inwards");
            }
            // Starting from the opposite extremes makes the first point replace both.
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in g.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            // A new shape that is not a unit cube in extent needs its own case here.
            var expected = shape switch
            {
                MeshShape.Capsule => new Vector3(1, 2, 1),
                MeshShape.Plane => new Vector3(1, 0, 1),
                _ => Vector3.One,
            };
            Assert.True(Vector3.Distance(max - min, expected) < 0.05f, $"{shape}: size {max - min}");
        }
    }
}
