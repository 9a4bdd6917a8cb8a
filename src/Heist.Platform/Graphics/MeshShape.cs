namespace Heist.Platform.Graphics;

public enum MeshShape { Box, Sphere, Cylinder, Capsule, Cone, Plane }
