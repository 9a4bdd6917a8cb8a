using Heist.Platform.Core;
using Heist.Platform.Graphics;

namespace Heist;

/// <summary>One footprint of a trail: it switches its own material between a glowing and a plain texture.</summary>
public sealed class FootStepEntity : Component
{
    /// <summary>The footprint renderer's own material instance, so a texture swap changes this footprint only.</summary>
    [Hidden] public Material? mainMaterial;
    public Texture? GlowTexture;
    public Texture? NormalTexture;

    protected override void OnStart() => TakeMaterial();

    public void Glow() => SetTexture(GlowTexture);

    public void Normalize() => SetTexture(NormalTexture);

    /// <summary>Takes the renderer's own material once; the trail asks too, so it never lights one before this.</summary>
    internal void TakeMaterial() => mainMaterial ??= GetComponent<MeshRenderer>()?.OwnMaterial;

    private void SetTexture(Texture? texture)
    {
        TakeMaterial();
        if (mainMaterial != null) mainMaterial.MainTexture = texture;
    }
}
