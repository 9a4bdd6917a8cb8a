using System.Numerics;
using Heist.Platform.Core;

namespace Heist.Platform.Graphics;

/// <summary>
/// Renderers that stand still, share a group of layers (see <see cref="StaticBatchKey"/>) and a texture and lie in one cell of the ground grid: the window
/// backend merges them into one mesh and draws them in one call. <see cref="Version"/> changes whenever a member
/// joins or leaves, so the merged mesh is rebuilt only then.
/// </summary>
public sealed class StaticBatch
{
    internal readonly List<MeshRenderer> Members = new();

    internal StaticBatch(StaticBatchKey key) => Key = key;

    public StaticBatchKey Key { get; }
    /// <summary>The layers of its members.</summary>
    public LayerMask Layers { get; private set; }
    public Texture? Texture => Key.Texture;
    public bool Unlit => Key.Unlit;
    public IReadOnlyList<MeshRenderer> Renderers => Members;
    public int Version { get; private set; }
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    /// <summary>Scratch of the render system's segment search: the segment misses the batch's bounds.</summary>
    internal bool MissesSegment;
    /// <summary>Set by the window backend: whatever it keeps for this batch on the GPU.</summary>
    public object? BackendData { get; set; }

    internal void Add(MeshRenderer r)
    {
        Members.Add(r);
        r.Batch = this;
        Changed();
    }

    internal void Remove(MeshRenderer r)
    {
        Members.Remove(r);
        r.Batch = null;
        Changed();
    }

    private void Changed()
    {
        Version++;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int layers = 0;
        foreach (var r in Members)
        {
            if (r.SceneObject.Layer is >= 0 and < 32) layers |= 1 << r.SceneObject.Layer;
            RenderSystem.Bounds(r, out var centre, out var radius);
            min = Vector3.Min(min, centre - new Vector3(radius));
            max = Vector3.Max(max, centre + new Vector3(radius));
        }
        BoundsMin = min;
        BoundsMax = max;
        Layers = new LayerMask(layers);
    }
}
