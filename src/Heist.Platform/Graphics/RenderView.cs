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
    /// <summary>0 draws on the screen; another number names an offscreen picture of <see cref="TargetWidth"/> × <see cref="TargetHeight"/>.</summary>
    public int Target;
    public int TargetWidth, TargetHeight;
    public ViewContent Content;
    /// <summary>
    /// A view drawn straight onto the screen inside the interface (the minimap): its rectangle in pixels from the
    /// top left. Nothing is cleared but the depth there. A zero size draws on the whole target as usual.
    /// </summary>
    public Vector2 ScreenMin, ScreenSize;
    /// <summary>Only what falls inside the ellipse that fills <see cref="ScreenSize"/> shows (a round map).</summary>
    public bool ClipRound;
    /// <summary>How far the whole view is faded out with the interface round it: 0 not at all, 1 wholly.</summary>
    public float Fade;
}
