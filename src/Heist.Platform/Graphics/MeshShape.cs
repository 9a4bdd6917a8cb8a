namespace Heist.Platform.Graphics;

/// <summary>
/// The built-in meshes, each centred on its object and one unit across, then scaled by the transform:
/// Box 1 × 1 × 1; Sphere 1 across; Cylinder and Cone 1 across and 1 high (the cone's tip up); Capsule 1 across
/// and 2 high (like the capsule collider); Plane 1 × 1 lying in X and Z, facing up.
/// </summary>
public enum MeshShape { Box, Sphere, Cylinder, Capsule, Cone, Plane }
