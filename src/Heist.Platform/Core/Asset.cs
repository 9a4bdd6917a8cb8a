namespace Heist.Platform.Core;

/// <summary>
/// Shared data that scene files declare once by name and components refer to: clips, textures, materials.
/// A kind of asset is a class deriving from this one; its public fields are set from the scene file.
/// </summary>
public abstract class Asset
{
    /// <summary>The name the scene file gave it.</summary>
    public string AssetName { get; internal set; } = "";

    /// <summary>Called once all fields are set; lets an asset check or derive values.</summary>
    protected virtual void OnLoaded() { }

    internal void RunLoaded() => OnLoaded();

    public override string ToString() => $"{GetType().Name} '{AssetName}'";
}
