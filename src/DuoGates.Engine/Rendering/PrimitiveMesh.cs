namespace DuoGates.Engine.Rendering;

/// <summary>
/// The built-in meshes, in unit sizes: cube 1; cylinder and capsule height 2, radius 0.5, along y; sphere
/// diameter 1; plane 10 x 10 in xz; quad 1 x 1 in xy facing -z; cone height 1, radius 0.5.
/// </summary>
public enum PrimitiveMesh
{
    Cube,
    Cylinder,
    Sphere,
    Capsule,
    Plane,
    Quad,
    Cone,
}
