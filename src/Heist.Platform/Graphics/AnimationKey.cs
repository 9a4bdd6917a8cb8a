using System.Numerics;

namespace Heist.Platform.Graphics;

/// <summary>One keyframe: a value (position, Euler angles in degrees, or scale) at a time in seconds from the clip's start.</summary>
public struct AnimationKey
{
    public float time;
    public Vector3 value;

    public AnimationKey(float time, Vector3 value)
    {
        this.time = time;
        this.value = value;
    }
}
