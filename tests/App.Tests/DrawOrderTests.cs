using Engine;
using Engine.Raylib.Rendering;
using Engine.Rendering;

namespace App.Tests;

public sealed class DrawOrderTests
{
    // The order must not depend on object hash codes or on the sort's instability: coplanar faces drawn in another
    // order would swap pixels between runs.
    [Fact]
    public void OpaqueDraws_GroupByMaterialInCreationOrder_ThenMesh_AndKeepTheListOrderOfEqualKeys()
    {
        using var world = new TestWorld();
        var first = new Material("first");
        var second = new Material("second");
        var renderers = new List<MeshRenderer>();
        for (var i = 0; i < 60; i++)
        {
            var r = new Entity("r" + i).AddComponent<MeshRenderer>();
            r.SharedMaterial = i % 3 == 0 ? second : first;
            r.Mesh = i % 2 == 0 ? PrimitiveMesh.Cube : PrimitiveMesh.Sphere;
            renderers.Add(r);
        }
        var list = new List<MeshRenderer>(renderers);
        SceneRenderer.SortKeepingOrder(list, SceneRenderer.ByBatch);

        var expected = renderers
            .OrderBy(r => r.SharedMaterial == first ? 0 : 1)
            .ThenBy(r => (int)r.Mesh)
            .ThenBy(renderers.IndexOf)
            .ToList();
        Assert.Equal(expected.Select(r => r.Entity.Name), list.Select(r => r.Entity.Name));
    }
}
