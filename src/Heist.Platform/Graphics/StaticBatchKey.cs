using System.Numerics;

namespace Heist.Platform.Graphics;

/// <summary>
/// What a static batch groups by: the ground cell, the group of layers (those every view of the scene takes or
/// leaves alike, named by the lowest of them) and the look that one draw call can share.
/// </summary>
public readonly record struct StaticBatchKey(int CellX, int CellZ, int LayerGroup, Texture? Texture, bool Unlit, Vector2 Tiling);
