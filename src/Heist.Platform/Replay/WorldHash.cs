using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Ui;

namespace Heist.Platform.Replay;

/// <summary>
/// Marks a component that plays for the player (the autoplay bot): it acts only through the injected input, which
/// a recording keeps, so its object is no part of the world's state and a replay runs without it.
/// </summary>
public interface IPlaysForPlayer { }

/// <summary>
/// A hash of the world's state: the clocks, every live object's name, whether it is active, and where it is and
/// how it is turned (for the interface's rectangles only whether they show), and the saved values. Two runs that
/// hash alike at every second went the same way.
/// </summary>
public static class WorldHash
{
    private const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    public static ulong Of(World world)
    {
        ulong h = Offset;
        h = Add(h, BitConverter.DoubleToInt64Bits(world.Time.TimeAsDouble));
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || PlaysForPlayer(o)) continue;
            h = Add(h, o.Name);
            h = Add(h, o.ActiveInHierarchy ? 1 : 0);
            // Where the interface lays a panel or a text out hangs on the font the backend measures with (the
            // window's, or the headless host's estimate), not on how the run went: only whether it shows counts.
            if (o.GetComponent<UiRect>() != null) continue;
            h = Add(h, o.Transform.Position);
            var q = o.Transform.Rotation;
            h = Add(h, new Vector3(q.X, q.Y, q.Z));
            h = Add(h, BitConverter.SingleToInt32Bits(q.W));
        }
        foreach (var (key, value) in world.Store.Values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            h = Add(h, key);
            h = Add(h, value);
        }
        return h;
    }

    private static bool PlaysForPlayer(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var cs = t.SceneObject.Components;
            for (int i = 0; i < cs.Count; i++) if (cs[i] is IPlaysForPlayer) return true;
        }
        return false;
    }

    private static ulong Add(ulong h, long v)
    {
        for (int i = 0; i < 8; i++)
        {
            h = (h ^ (byte)v) * Prime;
            v >>= 8;
        }
        return h;
    }

    private static ulong Add(ulong h, Vector3 v) =>
        Add(Add(Add(h, BitConverter.SingleToInt32Bits(v.X)), BitConverter.SingleToInt32Bits(v.Y)), BitConverter.SingleToInt32Bits(v.Z));

    private static ulong Add(ulong h, string s)
    {
        for (int i = 0; i < s.Length; i++) h = (h ^ s[i]) * Prime;
        return (h ^ 0xFF) * Prime;
    }
}
