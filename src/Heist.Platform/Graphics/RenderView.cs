using System.Numerics;
using Heist.Platform.Core;

namespace Heist.Platform.Graphics;

/// <summary>One pass of 3D drawing: where from, how wide, onto what, under which light.</summary>
public struct RenderView
{
    public Vector3 Position;
    public Quaternion Rotation;
    /// <summary>Vertical field of view in degrees; ignored when <see cref="OrthoHeight"/> is set.</summary>
    public float FieldOfView;
    /// <summary>World units from the bottom to the top of the picture for a straight-down map view; 0 for perspective.</summary>
    public float OrthoHeight;
    public float Near, Far;
    public bool ClearColor;
    public Color Background;
    public float FogDensity;
    public Vector3 LightDirection;
    public Color LightColor;
    public Color SkyAmbient, GroundAmbient;
    /// <summary>
    /// 0 draws on the screen; another number names an offscreen picture. The view fills <see cref="TargetWidth"/> ×
    /// <see cref="TargetHeight"/> pixels of it, at <see cref="PictureX"/>, <see cref="PictureY"/> (from its first row)
    /// of a picture <see cref="PictureWidth"/> × <see cref="PictureHeight"/> in size (0: the view's own size). A view
    /// that reaches past the picture's right or bottom edge goes on from its left or top, as the picture repeats.
    /// </summary>
    public int Target;
    public int TargetWidth, TargetHeight;
    public int PictureX, PictureY, PictureWidth, PictureHeight;
    /// <summary>An offscreen view whose size is unlikely to be drawn again soon: what it is drawn on is not kept.</summary>
    public bool Once;
    public ViewContent Content;
}
