namespace Engine.Rendering;

/// <summary>
/// The built-in meshes, in local units: Cube 1×1×1 and Sphere of diameter 1, both centred; Cylinder and Capsule
/// 2 high with radius 0.5, centred, along y; Plane 10×10 in x/z facing +y; Quad 1×1 in x/y facing −z.
/// </summary>
public enum PrimitiveMesh
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
}
