using Heist.Platform.Core;

namespace Heist.Platform.Graphics;

/// <summary>
/// A named piece of motion: tracks of transform keyframes, declared once in a scene's assets and shared by
/// every animation that lists it. Its name is <see cref="name"/> or, when that is empty, the asset's name.
/// </summary>
public sealed class AnimationClip : Asset
{
    public string name = "";
    /// <summary>Length in seconds; 0 means up to the last key.</summary>
    public float length;
    public AnimationWrap wrap = AnimationWrap.Once;
    public AnimationTrack[] tracks = Array.Empty<AnimationTrack>();

    public string ClipName => name.Length > 0 ? name : AssetName;

    public float Length
    {
        get
        {
            if (length > 0f) return length;
            float end = 0f;
            foreach (var t in tracks) end = MathF.Max(end, t.EndTime);
            return end;
        }
    }

    // Keys written out of order would make sampling skip; keep them in time order.
    protected override void OnLoaded()
    {
        foreach (var t in tracks) Array.Sort(t.keys, static (a, b) => a.time.CompareTo(b.time));
    }
}
