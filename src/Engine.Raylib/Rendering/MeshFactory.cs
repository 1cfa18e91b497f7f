using System.Numerics;
using Raylib_cs;

namespace Engine.Raylib.Rendering;

/// <summary>GPU meshes of the engine's primitives, with the local correction that gives each its engine size and origin.</summary>
internal static class MeshFactory
{
    public static Mesh Create(Engine.Rendering.PrimitiveMesh kind, out Matrix4x4 local)
    {
        local = Matrix4x4.Identity;
        switch (kind)
        {
            case Engine.Rendering.PrimitiveMesh.Cube:
                return RL.GenMeshCube(1, 1, 1);
            case Engine.Rendering.PrimitiveMesh.Sphere:
                return RL.GenMeshSphere(0.5f, 16, 20);
            case Engine.Rendering.PrimitiveMesh.Cylinder:
                // raylib's cylinder stands on y = 0; ours is centred.
                local = Matrix4x4.CreateTranslation(0, -1, 0);
                return RL.GenMeshCylinder(0.5f, 2, 20);
            case Engine.Rendering.PrimitiveMesh.Capsule:
                return Capsule(0.5f, 1f, 8, 20);
            case Engine.Rendering.PrimitiveMesh.Plane:
                return RL.GenMeshPlane(10, 10, 1, 1);
            case Engine.Rendering.PrimitiveMesh.Quad:
                // A plane facing +y turned to face −z.
                local = Matrix4x4.CreateRotationX(-MathF.PI / 2);
                return RL.GenMeshPlane(1, 1, 1, 1);
            default:
                return RL.GenMeshCube(1, 1, 1);
        }
    }

    /// <summary>A capsule along y: two hemispheres of <paramref name="radius"/> joined by a cylinder of <paramref name="middle"/>.</summary>
    private static unsafe Mesh Capsule(float radius, float middle, int ringsPerCap, int slices)
    {
        var rows = ringsPerCap * 2 + 2; // the equator is doubled: once for each cap
        var cols = slices + 1;
        var vertexCount = rows * cols;
        var triangleCount = (rows - 1) * slices * 2;
        var mesh = new Mesh(vertexCount, triangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var pos = mesh.VerticesAs<Vector3>();
        var nrm = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        var v = 0;
        for (var r = 0; r < rows; r++)
        {
            // Rows 0..ringsPerCap: top cap from the pole down; then the bottom cap from the equator down.
            var top = r <= ringsPerCap;
            var k = top ? r : r - 1;
            var polar = MathF.PI * k / (ringsPerCap * 2);
            var y = MathF.Cos(polar);
            var ring = MathF.Sin(polar);
            var offset = top ? middle / 2 : -middle / 2;
            for (var c = 0; c < cols; c++)
            {
                var az = 2 * MathF.PI * c / slices;
                var n = new Vector3(ring * MathF.Cos(az), y, ring * MathF.Sin(az));
                pos[v] = n * radius + new Vector3(0, offset, 0);
                nrm[v] = n;
                uv[v] = new Vector2((float)c / slices, (float)r / (rows - 1));
                v++;
            }
        }
        var i = 0;
        for (var r = 0; r < rows - 1; r++)
        {
            for (var c = 0; c < slices; c++)
            {
                var a = (ushort)(r * cols + c);
                var b = (ushort)(a + cols);
                // Counter-clockwise seen from outside.
                idx[i++] = a;
                idx[i++] = (ushort)(a + 1);
                idx[i++] = b;
                idx[i++] = (ushort)(a + 1);
                idx[i++] = (ushort)(b + 1);
                idx[i++] = b;
            }
        }
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }
}
