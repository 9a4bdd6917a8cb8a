using System.Diagnostics;
using System.Numerics;
using Heist.Platform.Core;

namespace Heist.Platform.Graphics;

/// <summary>
/// Draws the frame after the world has run it: offscreen views (the minimap), then each enabled camera in
/// ascending depth (static batches and moving renderers it can see, on its layers), then the overlays (the
/// interface). Renderers join a static batch of their ground cell from the first frame they are drawn (a scene's
/// still props are merged before its first picture, never drawn one by one); one that moves or changes its look
/// in its first <see cref="StillFramesToBatch"/> frames leaves again and joins once it has stood that long, and one
/// that changes after that leaves its batch and is drawn alone from then on. So a level of hundreds of still
/// props costs a few draw calls from its first frame. Renderers under something that moves
/// them (<see cref="IMovesObject"/>: a dynamic body, an animation, a timeline, an aim) never join, so their
/// pauses cost no merging.
/// </summary>
public sealed class RenderSystem : IFrameSystem
{
    public const int StillFramesToBatch = 10;
    public const float CellSize = 24f;

    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<IOffscreenView> _offscreen = new();
    private readonly List<IOverlay> _overlays = new();
    private readonly Dictionary<StaticBatchKey, StaticBatch> _batchByKey = new();
    private readonly List<StaticBatch> _batches = new();
    private readonly List<MeshRenderer> _moving = new();
    private bool _camerasSorted;
    private long _frames, _drawnFrame;

    public RenderSystem(IRenderBackend backend, Screen screen)
    {
        Backend = backend;
        Screen = screen;
    }

    public int Order => 900;
    public IRenderBackend Backend { get; }
    public Screen Screen { get; }
    /// <summary>Merge still renderers into batches; off only to compare costs.</summary>
    public bool Batching { get; set; } = true;
    public IReadOnlyList<StaticBatch> Batches => _batches;
    /// <summary>The renderers drawn alone (not merged into a batch), as of the last frame drawn.</summary>
    public IReadOnlyList<MeshRenderer> Moving => _moving;
    /// <summary>Still geometry changed within this box of the world: a renderer joined or left a static batch.</summary>
    public event Action<Vector3, Vector3>? StillChanged;
    public int RendererCount => _renderers.Count;
    public Camera? MainCamera
    {
        get
        {
            SortCameras();
            for (int i = _cameras.Count - 1; i >= 0; i--)
                if (_cameras[i].clear == CameraClear.Background) return _cameras[i];
            return _cameras.Count > 0 ? _cameras[^1] : null;
        }
    }

    // ---- Registration (from the components' enable and disable moments) ------------------------------------

    internal void Add(MeshRenderer r)
    {
        if (r.SystemIndex >= 0) return;
        r.SystemIndex = _renderers.Count;
        r.StillFrames = 0;
        r.LastMatrix = default;
        r.LastTransformVersion = -1;
        _renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.SystemIndex;
        if (i < 0) return;
        LeaveBatch(r);
        var last = _renderers[^1];
        _renderers[i] = last;
        last.SystemIndex = i;
        _renderers.RemoveAt(_renderers.Count - 1);
        r.SystemIndex = -1;
    }

    internal void AddCamera(Camera c) { if (!_cameras.Contains(c)) { _cameras.Add(c); _camerasSorted = false; } }
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);
    internal void AddLight(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void RemoveLight(Light l) => _lights.Remove(l);
    public void AddOffscreen(IOffscreenView v) { if (!_offscreen.Contains(v)) _offscreen.Add(v); }
    public void RemoveOffscreen(IOffscreenView v) => _offscreen.Remove(v);
    public void AddOverlay(IOverlay o) { if (!_overlays.Contains(o)) _overlays.Add(o); }

    // ---- The frame's picture ----------------------------------------------------------------------------------

    /// <summary>Whether the world is being drawn: the last frame was (a headless run from the command line draws none).</summary>
    public bool IsDrawing => _frames - _drawnFrame <= 1;

    public void OnFrameStart() => _frames++;

    /// <summary>Draws the world as it stands at the end of the frame.</summary>
    public void Render()
    {
        _drawnFrame = _frames;
        long t0 = Stopwatch.GetTimestamp();
        NoteMasks();
        UpdateBatches();
        long t1 = Stopwatch.GetTimestamp();
        _camerasSorted = false;
        Backend.BeginFrame(Screen.Width, Screen.Height);
        for (int i = 0; i < _offscreen.Count; i++) _offscreen[i].DrawViews(this);
        long t2 = Stopwatch.GetTimestamp();

        SortCameras();
        if (_cameras.Count == 0)
        {
            var empty = new RenderView { ClearColor = true, Background = new Color(0.09f, 0.1f, 0.13f), Near = 0.1f, Far = 1f, FieldOfView = 60f, Rotation = Quaternion.Identity };
            Backend.BeginView(empty);
            Backend.EndView();
        }
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            DrawView(ViewOf(c), c.cullingMask);
        }
        long t3 = Stopwatch.GetTimestamp();
        for (int i = 0; i < _overlays.Count; i++) _overlays[i].Paint(Backend);
        Backend.EndFrame();
        LastFrame = new FrameParts(t1 - t0, t2 - t1, t3 - t2, Stopwatch.GetTimestamp() - t3);
    }

    /// <summary>Where the last drawn frame's handing over went, in <see cref="Stopwatch"/> ticks (the renderer may finish the picture later).</summary>
    public readonly record struct FrameParts(long Batches, long Offscreen, long Cameras, long Overlays);

    public FrameParts LastFrame { get; private set; }

    /// <summary>The view a camera gives, lit by the scene's light.</summary>
    public RenderView ViewOf(Camera c)
    {
        var t = c.Transform;
        var view = new RenderView
        {
            Position = t.Position, Rotation = t.Rotation, FieldOfView = c.fieldOfView,
            Near = c.nearClip, Far = c.farClip, ClearColor = c.clear == CameraClear.Background,
            Background = c.background, FogDensity = c.fogDensity,
        };
        Light(ref view);
        return view;
    }

    /// <summary>Fills in the light of the first enabled light, or a plain overhead light when there is none.</summary>
    public void Light(ref RenderView view)
    {
        if (_lights.Count > 0)
        {
            var l = _lights[0];
            view.LightDirection = l.Transform.Forward;
            view.LightColor = new Color(l.color.R * l.intensity, l.color.G * l.intensity, l.color.B * l.intensity);
            view.SkyAmbient = l.skyAmbient;
            view.GroundAmbient = l.groundAmbient;
        }
        else
        {
            view.LightDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
            view.LightColor = new Color(0.9f, 0.9f, 0.9f);
            view.SkyAmbient = new Color(0.45f, 0.45f, 0.5f);
            view.GroundAmbient = new Color(0.3f, 0.3f, 0.3f);
        }
    }

    /// <summary>Draws one whole view: its picture is cleared, then what it can see of <see cref="RenderView.Content"/> on its layers.</summary>
    public void DrawView(in RenderView view, LayerMask layers)
    {
        Backend.BeginView(view);
        DrawContent(view, layers);
        Backend.EndView();
    }

    /// <summary>
    /// Draws what a view can see of <see cref="RenderView.Content"/> on its layers, between the backend's
    /// BeginView and EndView (for views that lay something down first, such as the minimap's ground).
    /// </summary>
    public void DrawContent(in RenderView view, LayerMask layers)
    {
        float aspect = view.Target == 0 ? (float)Screen.Width / Math.Max(1, Screen.Height) : (float)view.TargetWidth / Math.Max(1, view.TargetHeight);
        var volume = new ViewVolume(view, aspect);
        if (view.Content != ViewContent.Moving) DrawBatches(view, layers, volume);
        if (view.Content != ViewContent.Still) DrawMoving(layers, volume);
    }

    private void DrawBatches(in RenderView view, LayerMask layers, in ViewVolume volume)
    {
        // Straight down, the near-first order gains nothing; and the screen's order stays sorted for the next frame.
        if (view.OrthoHeight <= 0f) SortBatchesNearFirst(view.Position);
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            int taken = b.Layers.Value & layers.Value;
            if (b.Members.Count == 0 || taken == 0) continue;
            var centre = (b.BoundsMin + b.BoundsMax) * 0.5f;
            if (!volume.Sees(centre, (b.BoundsMax - b.BoundsMin).Length() * 0.5f)) continue;
            if (taken == b.Layers.Value) Backend.DrawBatch(b);
            else DrawMembers(b, layers, volume);
        }
    }

    // A view whose layers the batches were not grouped for (drawn for the first time): the members it takes, one by one.
    private void DrawMembers(StaticBatch b, LayerMask layers, in ViewVolume volume)
    {
        _masksChanged |= NoteMask(layers);
        for (int i = 0; i < b.Members.Count; i++)
        {
            var r = b.Members[i];
            if (!layers.Contains(r.SceneObject.Layer)) continue;
            Bounds(r, out var centre, out var radius);
            if (volume.Sees(centre, radius)) Backend.DrawMesh(r.shape, r.LastMatrix, r.ActiveMaterial, TintOf(r));
        }
    }

    private void DrawMoving(LayerMask layers, in ViewVolume volume)
    {
        // Solid things first, then see-through ones over them (which never join a batch).
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < _moving.Count; i++)
            {
                var r = _moving[i];
                if (IsSeeThrough(r) != (pass == 1) || !layers.Contains(r.SceneObject.Layer)) continue;
                Bounds(r, out var centre, out var radius);
                if (!volume.Sees(centre, radius)) continue;
                var look = r.ActiveMaterial;
                Backend.DrawMesh(r.shape, r.LastMatrix, look, TintOf(r));
            }
    }

    /// <summary>The colour a renderer is drawn in: its tint times its material's colour, faded as the camera fades it.</summary>
    public static Color TintOf(MeshRenderer r)
    {
        var look = r.ActiveMaterial;
        var tint = look == null ? r.color : Multiply(look.Color, r.color);
        return r.Fade < 1f ? new Color(tint.R, tint.G, tint.B, tint.A * MathUtil.Clamp01(r.Fade)) : tint;
    }

    /// <summary>Whether the renderer is drawn see-through: its colour, material or fade lets the eye through.</summary>
    public static bool IsSeeThrough(MeshRenderer r) => r.color.A * (r.ActiveMaterial?.Color.A ?? 1f) * r.Fade < 0.999f;

    /// <summary>
    /// Adds the shown renderers on the layers whose shape the segment passes through (taking each shape by the box
    /// round it), in no particular order: what stands between a camera and what it looks at.
    /// </summary>
    public void RenderersOnSegment(Vector3 from, Vector3 to, LayerMask layers, List<MeshRenderer> into)
    {
        var along = to - from;
        float lengthSquared = along.LengthSquared();
        // Whole batches first: their members are still, and most lie nowhere near the segment.
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            b.MissesSegment = !CrossesBox(from, to, b.BoundsMin, b.BoundsMax);
        }
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r.Batch is { MissesSegment: true } || !layers.Contains(r.SceneObject.Layer)) continue;
            var m = r.Transform.LocalToWorld;
            // The bounding sphere next: most renderers are nowhere near the segment.
            var centre = m.Translation;
            float t = lengthSquared > 1e-12f ? Math.Clamp(Vector3.Dot(centre - from, along) / lengthSquared, 0f, 1f) : 0f;
            float scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared()));
            float radius = ShapeGeometry.Of(r.shape).BoundingRadius;
            if (Vector3.DistanceSquared(from + along * t, centre) > radius * radius * scale) continue;
            if (!Matrix4x4.Invert(m, out var inverse)) continue;
            if (CrossesUnitBox(Vector3.Transform(from, inverse), Vector3.Transform(to, inverse))) into.Add(r);
        }
    }

    /// <summary>Whether the segment meets the box from -0.5 to 0.5 on each axis (the built-in shapes' extent).</summary>
    internal static bool CrossesUnitBox(Vector3 a, Vector3 b) => CrossesBox(a, b, new Vector3(-0.5f), new Vector3(0.5f));

    /// <summary>Whether the segment meets the box between the corners.</summary>
    internal static bool CrossesBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        float enter = 0f, leave = 1f;
        var d = b - a;
        for (int axis = 0; axis < 3; axis++)
        {
            float start = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float step = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float low = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float high = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(step) < 1e-9f)
            {
                if (start < low || start > high) return false;
                continue;
            }
            float t0 = (low - start) / step, t1 = (high - start) / step;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        return true;
    }

    internal static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>A sphere round a renderer's shape in the world, from its last drawn matrix.</summary>
    internal static void Bounds(MeshRenderer r, out Vector3 centre, out float radius)
    {
        var m = r.LastMatrix;
        centre = m.Translation;
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        radius = ShapeGeometry.Of(r.shape).BoundingRadius * MathF.Max(sx, MathF.Max(sy, sz));
    }

    // ---- Static batching ----------------------------------------------------------------------------------------

    // The layer masks the scene's views draw with (the cameras', the offscreen views'), but Everything, which
    // tells no layer from another. Layers that every one of them takes or leaves alike share batches: a town's
    // walls and its interactive props in one cell are one draw, not one a layer.
    private readonly List<int> _masks = new();
    private bool _masksChanged;

    private void NoteMasks()
    {
        for (int i = 0; i < _cameras.Count; i++) _masksChanged |= NoteMask(_cameras[i].cullingMask);
        for (int i = 0; i < _offscreen.Count; i++) _masksChanged |= NoteMask(_offscreen[i].CullingMask);
        if (!_masksChanged) return;
        _masksChanged = false;
        // The batches were grouped for fewer masks: they are taken apart, and their members join again at once.
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            for (int k = 0; k < b.Members.Count; k++)
            {
                b.Members[k].Batch = null;
                b.Members[k].Regroup = true;
            }
            Backend.Release(b);
        }
        _batches.Clear();
        _batchByKey.Clear();
    }

    private bool NoteMask(LayerMask mask)
    {
        if (mask.Value == -1 || _masks.Contains(mask.Value)) return false;
        _masks.Add(mask.Value);
        return true;
    }

    /// <summary>The lowest layer that every view takes or leaves as it does this one: what a batch groups by.</summary>
    internal int LayerGroup(int layer)
    {
        if (layer is < 0 or >= 32 || _masks.Count > 64) return layer;
        ulong signature = Signature(layer);
        for (int l = 0; l < layer; l++)
            if (Signature(l) == signature) return l;
        return layer;
    }

    private ulong Signature(int layer)
    {
        ulong s = 0;
        for (int i = 0; i < _masks.Count; i++)
            if ((_masks[i] >> layer & 1) != 0) s |= 1UL << i;
        return s;
    }

    private void UpdateBatches()
    {
        _moving.Clear();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            var t = r.Transform;
            // A transform not set since its matrix was last taken has that matrix still: no need to compare it.
            int version = t.WorldVersion;
            bool placed = version == r.LastTransformVersion;
            var look = r.CurrentLook();
            bool firstSight = !r.Seen;
            r.Seen = true;
            if (firstSight)
            {
                r.LastMatrix = t.LocalToWorld;
                r.LastTransformVersion = version;
                r.LastLook = look;
                r.StillFrames = 0;
            }
            else if ((!placed && t.LocalToWorld != r.LastMatrix) || look != r.LastLook)
            {
                // Something that changes after it stood still and was merged may well change again: it is drawn
                // alone from now on. One merged at first sight that is still being placed just waits its turn.
                if (r.Batch != null && r.StillFrames >= StillFramesToBatch) r.NeverBatch = true;
                LeaveBatch(r); // while it still has the matrix its batch holds
                r.LastMatrix = t.LocalToWorld;
                r.LastTransformVersion = version;
                r.LastLook = look;
                r.StillFrames = 0;
            }
            else
            {
                r.LastTransformVersion = version; // set again to where it was
                if (r.StillFrames < StillFramesToBatch) r.StillFrames++;
            }

            bool regroup = r.Regroup;
            r.Regroup = false;
            if (r.Batch == null && !r.NeverBatch && Batching && !r.HasOwnMaterial && !IsSeeThrough(r) && (firstSight || regroup || r.StillFrames >= StillFramesToBatch))
            {
                if (MovedByItsObject(r.SceneObject)) r.NeverBatch = true;
                else JoinBatch(r);
            }
            if (r.Batch == null) _moving.Add(r);
        }
    }

    // Whether the object or one above it has something that moves it (a body, an animation, an aim).
    private static bool MovedByItsObject(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is IMovesObject mover && components[i].Enabled && mover.Moves(o.Transform)) return true;
        }
        return false;
    }

    private void JoinBatch(MeshRenderer r)
    {
        var mat = r.ActiveMaterial;
        var p = r.LastMatrix.Translation;
        var key = new StaticBatchKey((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize), LayerGroup(r.SceneObject.Layer),
            mat?.MainTexture, mat?.unlit ?? false, mat?.tiling ?? Vector2.One);
        if (!_batchByKey.TryGetValue(key, out var batch))
        {
            batch = new StaticBatch(key);
            _batchByKey[key] = batch;
            _batches.Add(batch);
        }
        batch.Add(r);
        ReportStillChange(r);
    }

    private void ReportStillChange(MeshRenderer r)
    {
        if (StillChanged == null) return;
        Bounds(r, out var centre, out var radius);
        StillChanged(centre - new Vector3(radius), centre + new Vector3(radius));
    }

    private void LeaveBatch(MeshRenderer r)
    {
        var batch = r.Batch;
        if (batch == null) return;
        ReportStillChange(r);
        batch.Remove(r);
        if (batch.Members.Count > 0) return;
        _batchByKey.Remove(batch.Key);
        _batches.Remove(batch);
        Backend.Release(batch);
    }

    // Near batches first, so that the depth test spares the shading of what they hide.
    private void SortBatchesNearFirst(Vector3 eye)
    {
        for (int i = 1; i < _batches.Count; i++)
        {
            var b = _batches[i];
            float d = DistanceSquared(b, eye);
            int j = i - 1;
            while (j >= 0 && DistanceSquared(_batches[j], eye) > d) { _batches[j + 1] = _batches[j]; j--; }
            _batches[j + 1] = b;
        }
    }

    private static float DistanceSquared(StaticBatch b, Vector3 eye) =>
        Vector3.DistanceSquared(Vector3.Clamp(eye, b.BoundsMin, b.BoundsMax), eye);

    private void SortCameras()
    {
        if (_camerasSorted) return;
        // Insertion sort: stable, so equal depths keep their enabling order, and no allocation.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].depth > c.depth) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = c;
        }
        _camerasSorted = true;
    }
}
