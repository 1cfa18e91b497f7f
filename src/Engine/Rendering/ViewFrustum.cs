using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The main camera's view volume in engine space, for skipping objects that cannot be on screen. Tests
/// bounding spheres against the near, far and four side planes; errs on the side of drawing.
/// </summary>
public struct ViewFrustum
{
    private Vector3 position;
    private Quaternion inverseRotation;
    private float near, far, tanX, tanY, secX, secY;
    private bool orthographic;
    private float halfW, halfH;

    /// <summary>Takes the camera's current pose; <paramref name="aspect"/> is width / height of the view.</summary>
    public void Set(Camera cam, float aspect)
    {
        position = cam.Transform.Position;
        inverseRotation = Quaternion.Inverse(cam.Transform.Rotation);
        near = cam.NearClipPlane;
        far = cam.FarClipPlane;
        orthographic = cam.Orthographic;
        tanY = MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
        tanX = tanY * aspect;
        secX = MathF.Sqrt(1 + tanX * tanX);
        secY = MathF.Sqrt(1 + tanY * tanY);
        halfH = cam.OrthographicSize;
        halfW = halfH * aspect;
    }

    public readonly bool Sees(Vector3 centre, float radius)
    {
        var p = Vector3.Transform(centre - position, inverseRotation);
        if (p.Z < near - radius || p.Z > far + radius)
        {
            return false;
        }
        if (orthographic)
        {
            return MathF.Abs(p.X) <= halfW + radius && MathF.Abs(p.Y) <= halfH + radius;
        }
        // Distance to each side plane is (z·tan − |x|)/sec; outside when below −radius.
        return MathF.Abs(p.X) - p.Z * tanX <= radius * secX && MathF.Abs(p.Y) - p.Z * tanY <= radius * secY;
    }

    /// <summary>A sphere around a primitive with the given world scale (its local extent is at most 1 unit, the plane 5).</summary>
    public static float Radius(PrimitiveMesh mesh, Vector3 scale)
    {
        var s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return mesh switch
        {
            PrimitiveMesh.Plane => s * 7.1f,
            PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule => s * 1.12f,
            _ => s * 0.87f,
        };
    }
}
