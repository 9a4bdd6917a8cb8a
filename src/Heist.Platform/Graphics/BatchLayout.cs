using System.Numerics;

namespace Heist.Platform.Graphics;

/// <summary>
/// Where each member of a static batch lies in the batch's vertex buffer, kept up to date in place so that a
/// member joining or leaving costs about what drawing it once does: one that leaves has its run of vertices
/// folded to nothing and freed; one that joins takes a free run of its size or goes after the others. Only
/// when there is no room left is the batch laid out afresh, small things first, with room to spare.
/// </summary>
internal sealed class BatchLayout
{
    public readonly record struct Run(int Start, int Count, Matrix4x4 Matrix, MeshRenderer.Look Look);

    private readonly Dictionary<MeshRenderer, Run> _runs = new();
    private readonly List<(int Start, int Count)> _free = new();
    private readonly List<MeshRenderer> _gone = new();
    private static readonly List<MeshRenderer> Order = new();

    /// <summary>Vertices the buffer holds, and how many of them are in use (drawn; folded runs among them).</summary>
    public int Capacity { get; private set; }
    public int Used { get; private set; }
    public int MemberCount => _runs.Count;
    /// <summary>What the last update asks of the buffer: runs to fold to nothing, then members to write where they now lie.</summary>
    public List<Run> Folded { get; } = new();
    public List<(MeshRenderer Renderer, int Start)> Written { get; } = new();

    /// <summary>
    /// Works out the changes since the last update: members gone, or changed since they were written (a batch that
    /// was not drawn may have missed a leave and a join), and newcomers. False when they do not fit: lay out afresh.
    /// </summary>
    public bool Update(StaticBatch batch)
    {
        Folded.Clear();
        Written.Clear();
        _gone.Clear();
        foreach (var (r, run) in _runs)
            if (r.Batch != batch || r.LastMatrix != run.Matrix || r.LastLook != run.Look) _gone.Add(r);
        foreach (var r in _gone)
        {
            _runs.Remove(r, out var run);
            Folded.Add(run);
            _free.Add((run.Start, run.Count));
        }
        var members = batch.Renderers;
        for (int i = 0; i < members.Count; i++)
            if (!_runs.ContainsKey(members[i]) && !TryPlace(members[i])) return false;
        return true;
    }

    /// <summary>Every member afresh, small things first (the depth test then spares most of the hidden parts of big ones).</summary>
    public void LayOutAfresh(StaticBatch batch)
    {
        Folded.Clear();
        Written.Clear();
        _runs.Clear();
        _free.Clear();
        Order.Clear();
        var members = batch.Renderers;
        int count = 0;
        for (int i = 0; i < members.Count; i++)
        {
            var r = members[i];
            count += VerticesOf(r);
            float size = Size(r);
            int j = Order.Count;
            while (j > 0 && Size(Order[j - 1]) > size) j--;
            Order.Insert(j, r);
        }
        Capacity = count + count / 4 + 240;
        Used = 0;
        foreach (var r in Order) TryPlace(r);
    }

    // Into the first free run that is long enough, else after the others while there is room.
    private bool TryPlace(MeshRenderer r)
    {
        int n = VerticesOf(r);
        int start = -1;
        for (int i = 0; i < _free.Count && start < 0; i++)
        {
            var (at, length) = _free[i];
            if (length < n) continue;
            if (length == n) _free.RemoveAt(i);
            else _free[i] = (at + n, length - n);
            start = at;
        }
        if (start < 0)
        {
            if (Used + n > Capacity) return false;
            start = Used;
            Used += n;
        }
        _runs[r] = new Run(start, n, r.LastMatrix, r.LastLook);
        Written.Add((r, start));
        return true;
    }

    private static int VerticesOf(MeshRenderer r) => ShapeGeometry.Of(r.shape).VertexCount;

    private static float Size(MeshRenderer r)
    {
        RenderSystem.Bounds(r, out _, out var radius);
        return radius;
    }
}
