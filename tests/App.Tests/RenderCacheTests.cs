using System.Numerics;
using Engine;
using Engine.Raylib.Rendering;
using Engine.Rendering;

namespace App.Tests;

public sealed class RenderCacheTests
{
    // The renderer keeps each object's world place between frames; whatever moves it, directly, through a parent
    // or by a re-parenting, must be seen at the next frame.
    [Fact]
    public void A_renderer_kept_place_follows_its_own_moves_its_parents_and_a_new_parent()
    {
        using var world = new TestWorld();
        var renderer = new SceneRenderer();
        var parent = new Entity("Parent");
        var child = new Entity("Child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var r = child.AddComponent<MeshRenderer>();
        Assert.Equal(new Vector3(1, 0, 0), renderer.PlacedAt(r).Position);

        parent.Transform.Position = new Vector3(0, 5, 0);
        Assert.Equal(new Vector3(1, 5, 0), renderer.PlacedAt(r).Position);

        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.Equal(new Vector3(2, 5, 0), renderer.PlacedAt(r).Position);
        Assert.Equal(new Vector3(2, 2, 2), renderer.PlacedAt(r).Scale);

        child.Transform.SetParent(null);
        child.Transform.LocalPosition = new Vector3(3, 0, 0);
        Assert.Equal(new Vector3(3, 0, 0), renderer.PlacedAt(r).Position);
    }
}
