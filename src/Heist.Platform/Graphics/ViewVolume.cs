/*
 * Tests bounding spheres against a view's box or pyramid, which the constructor works out once so
 * that Sees stays cheap per object.
 */
using System.Numerics;

namespace Heist.Platform.Graphics;

/// <summary>What a view can see, for throwing away what lies wholly outside it before it is drawn.</summary>
internal readonly struct ViewVolume
{
    private readonly Vector3 _position;
    private readonly Quaternion _inverse;
    private readonly float _near, _far;
    private readonly float _cosH, _sinH, _cosV, _sinV;
    private readonly float _halfWidth, _halfHeight;
    private readonly bool _ortho;

    public ViewVolume(in RenderView view, float aspect)
    {
        _position = view.Position;
        _inverse = Quaternion.Inverse(view.Rotation);
        _near = view.Near;
        _far = view.Far;
        _ortho = view.OrthoHeight > 0f;
        _halfHeight = view.OrthoHeight * 0.5f;
        _halfWidth = _halfHeight * aspect;
        float tanV = MathF.Tan(view.FieldOfView * 0.5f * MathF.PI / 180f);
        // The aspect ratio scales the tangent, not the angle: 90° vertical at aspect 2 gives half
        // angles of 45° and about 63.4°.
        float v = MathF.Atan(tanV), h = MathF.Atan(tanV * aspect);
        (_sinV, _cosV) = MathF.SinCos(v);
        (_sinH, _cosH) = MathF.SinCos(h);
    }

    public bool Sees(Vector3 centre, float radius)
    {
        var p = Vector3.Transform(centre - _position, _inverse);
        if (p.Z + radius < _near || p.Z - radius > _far) return false;
        if (_ortho) return MathF.Abs(p.X) - radius <= _halfWidth && MathF.Abs(p.Y) - radius <= _halfHeight;
        // The left side is the centre's distance beyond the side plane. With a 30° half angle, x =
        // 7 and z = 10 give about 1.06, so radius 1 is rejected and radius 2 kept.
        if (MathF.Abs(p.X) * _cosH - p.Z * _sinH > radius) return false;
        if (MathF.Abs(p.Y) * _cosV - p.Z * _sinV > radius) return false;
        return true;
    }
}
