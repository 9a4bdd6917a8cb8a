namespace Heist.Platform.Audio;

/// <summary>How loud a sound in the world is at a distance from the listener.</summary>
public static class Attenuation
{
    /// <summary>
    /// Full volume up to <paramref name="minDistance"/>, then falling off as minDistance / distance, with the last
    /// quarter of the way to <paramref name="maxDistance"/> faded smoothly to silence so a sound never cuts off
    /// with a jump.
    /// </summary>
    public static float Gain(float distance, float minDistance, float maxDistance)
    {
        minDistance = MathF.Max(minDistance, 0.01f);
        if (distance <= minDistance) return 1f;
        if (distance >= maxDistance) return 0f;
        float gain = minDistance / distance;
        float fadeStart = maxDistance - 0.25f * (maxDistance - minDistance);
        if (distance > fadeStart)
        {
            float t = (maxDistance - distance) / (maxDistance - fadeStart);
            gain *= t * t * (3f - 2f * t);
        }
        return gain;
    }
}
