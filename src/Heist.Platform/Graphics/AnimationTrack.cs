using System.Numerics;

namespace Heist.Platform.Graphics;

/// <summary>
/// Keyframes for one property of one object: the animation's own object when <see cref="path"/> is empty,
/// otherwise the descendant it names ("Hinge" or "Lid/Handle").
/// </summary>
public sealed class AnimationTrack
{
    public string path = "";
    public AnimatedProperty property = AnimatedProperty.Rotation;
    public AnimationEase ease = AnimationEase.EaseInOut;
    /// <summary>In ascending time.</summary>
    public AnimationKey[] keys = Array.Empty<AnimationKey>();

    public float EndTime => keys.Length == 0 ? 0f : keys[^1].time;

    /// <summary>The value at a time; held at the first and last keys outside them.</summary>
    public Vector3 Sample(float t)
    {
        if (keys.Length == 0) return Vector3.Zero;
        if (t <= keys[0].time) return keys[0].value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float span = b.time - a.time;
            float f = span <= 0f ? 1f : (t - a.time) / span;
            if (ease == AnimationEase.EaseInOut) f = f * f * (3f - 2f * f);
            return Vector3.Lerp(a.value, b.value, f);
        }
        return keys[^1].value;
    }
}
