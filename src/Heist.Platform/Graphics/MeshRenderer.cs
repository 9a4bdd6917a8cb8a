using Heist.Platform.Core;

namespace Heist.Platform.Graphics;

/// <summary>
/// Draws one of the built-in shapes at its object's transform. Its look is the shared <see cref="material"/>
/// when one is named, tinted by <see cref="color"/>; <see cref="OwnMaterial"/> gives this renderer a material
/// of its own, so that changing it (a texture swap) changes this renderer only.
/// Renderers that stay still are merged into static batches by the render system; one that moves, changes
/// its look, takes its own material or hangs below something that moves it is drawn on its own.
/// </summary>
public sealed class MeshRenderer : Component
{
    public MeshShape shape = MeshShape.Box;
    /// <summary>Tint, multiplied with the material's colour (the whole colour when no material is named).</summary>
    public Color color = Color.White;
    public Material? material;

    /// <summary>
    /// How solidly it is drawn on top of its colour: 1 solid, less to see through it. Code sets it (a camera fades
    /// what stands between it and the player); it is not authored.
    /// </summary>
    public float Fade { get; set; } = 1f;

    private Material? _own;
    private RenderSystem? _system;

    /// <summary>The material drawn: this renderer's own instance once taken, else the shared one (or none).</summary>
    public Material? ActiveMaterial => _own ?? material;

    /// <summary>This renderer's own material instance, copied from the shared one on first use.</summary>
    public Material OwnMaterial => _own ??= material?.Clone() ?? Material.Create(Color.White);

    public bool HasOwnMaterial => _own != null;

    // Bookkeeping of the render system (batching and culling).
    internal int SystemIndex = -1;
    internal StaticBatch? Batch;
    internal System.Numerics.Matrix4x4 LastMatrix;
    internal Look LastLook;
    /// <summary>The transform's version when its matrix was last taken (a still one's matrix is then not compared).</summary>
    internal int LastTransformVersion = -1;
    internal int StillFrames;
    /// <summary>The render system has taken this renderer in once (its first frame is the one it may join a batch at sight).</summary>
    internal bool Seen;
    /// <summary>Kept out of static batches for good: it is moved by something, or changed after it was merged.</summary>
    internal bool NeverBatch;
    /// <summary>Its batch was taken apart to be grouped anew: it joins again on the next frame drawn.</summary>
    internal bool Regroup;

    protected override void OnEnabled()
    {
        _system ??= World.GetSystem<RenderSystem>();
        _system?.Add(this);
    }

    protected override void OnDisabled() => _system?.Remove(this);

    /// <summary>What this renderer looks like now: compared with the last frame's, it tells whether the look changed.</summary>
    internal Look CurrentLook()
    {
        var m = ActiveMaterial;
        return new Look(shape, color, m, m?.Version ?? 0, SceneObject.Layer, _own != null, Fade);
    }

    /// <summary>Everything of a renderer's look that a static batch bakes in.</summary>
    internal readonly record struct Look(MeshShape Shape, Color Color, Material? Material, int MaterialVersion, int Layer, bool Own, float Fade);
}
