using System.Numerics;

namespace Heist.Platform.Graphics;

/// <summary>What a static batch groups by: the ground cell, the layer and the look that one draw call can share.</summary>
public readonly record struct StaticBatchKey(int CellX, int CellZ, int Layer, Texture? Texture, bool Unlit, Vector2 Tiling);
