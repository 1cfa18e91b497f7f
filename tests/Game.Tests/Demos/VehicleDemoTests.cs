/*
 * Drives the "vehicle-demo" scene for fixed numbers of frames and checks where its vehicles, walls
 * and gate end up. LoadDemo loads the scene into a new runtime, and the tests find its objects by
 * type, name or tag. One test leaves the pointer alone so that the player drives itself, another
 * takes it over by touch.
 */
using Engine;
using Engine.Rendering;
using Prototypes;

namespace Game.Tests.Demos;

public sealed class VehicleDemoTests
{
    private static (Runtime Runtime, ScriptedInput Input) LoadDemo()
    {
        var input = new ScriptedInput();
        var rt = new Runtime(input);
        Content.SceneCatalog.RegisterAll(rt);
        rt.Scenes.LoadScene("vehicle-demo");
        rt.Frames(2);
        return (rt, input);
    }

    /// <summary>
    /// The tag sits on the entity of the vehicle's sphere, not on the vehicle. Single also fails
    /// the test if there is no player or more than one.
    /// </summary>
    private static SphereVehicle Player() =>
        EngineObject.FindAll<SphereVehicle>().Single(v => v.Sphere!.Entity.CompareTag("Player"));

    [Fact]
    public void Demo_LaysTheTrack_ScattersTheGrass_AndFollowsTheVehicles()
    {
        var (rt, _) = LoadDemo();
        var track = EngineObject.FindFirst<TrackBuilder>()!;
        Assert.Equal(track.count, track.Transform.ChildCount);
        var grass = EngineObject.FindAll<GrassRenderer>();
        Assert.NotEmpty(grass);
        Assert.All(grass, g => Assert.InRange(g.matrices.Count, 1, GrassRenderer.MaxInstances));
        // Expects one instanced draw per grass renderer in the current frame.
        Assert.Equal(grass.Count, RenderWorld.Of(rt).Instanced.CountFor(rt.Clock.FrameCount));
        Assert.True(EngineObject.FindAll<SphereVehicle>().Count >= 2);
        Assert.NotNull(Camera.Main!.GetComponent<CameraFollowZ>());
        Assert.True(DragObject.Cam == Camera.Main);

        rt.Frames(120);
        var centroid = EngineObject.FindFirst<Centroid>()!;
        Assert.True(centroid.Transform.Position.Z > 10f);
        Assert.Equal(0f, Camera.Main.Transform.Position.X, 3);
        Assert.All(EngineObject.FindAll<SphereVehicle>(), v => Assert.True(v.Sphere!.Transform.Position.Z > 8f, v.Entity.Name));
    }

    [Fact]
    public void WithoutATouch_ThePlayerDrivesItselfThroughBothWalls_AndTheGateStops()
    {
        var (rt, _) = LoadDemo();
        var player = Player();
        var fracture = EngineObject.FindFirst<Fracture>()!;
        var loose = EngineObject.FindFirst<FractureWall>()!;
        var gate = EngineObject.FindAll<MoveLeftRight>().Single(m => m.Entity.Name == "Gate");
        // ToArray takes the starting positions now; a lazy query would read them after the blocks
        // had moved. They are matched by child index further down.
        var blocks = loose.Transform.Children.Select(c => c.Position).ToArray();

        rt.Frames(150);
        Assert.False(player.Controlable);
        Assert.True(fracture.IsBroken);
        Assert.False(fracture.Entity.ActiveSelf);

        // Frame counts add up: the first wall is checked after 150 frames, the loose one after 400
        // and the gate's resting place after 460.
        rt.Frames(250);
        var moved = loose.Transform.Children.Where((c, i) => (c.Position - blocks[i]).Length() > 0.3f).Count();
        Assert.True(moved >= 5, $"{moved} blocks moved");
        Assert.True(gate.moveToStopPosOnBound);
        rt.Frames(60);
        Assert.Equal(gate.stopPos.X, gate.Transform.Position.X, 1);
    }

    [Fact]
    public void ATouch_TakesThePlayerOver_AndAVehicleAtTheEndOfTheTrackStartsAgain()
    {
        var (rt, input) = LoadDemo();
        var player = Player();
        input.MoveTo(270, 300);
        input.Press();
        rt.Frames(2);
        // Dragging 130 pixels to the right at the same height is what must produce the steering.
        input.MoveTo(400, 300);
        rt.Frames(2);
        Assert.True(player.Controlable);
        Assert.True(player.GetSteer() > 0.4f);
        input.Release();

        var farthest = 0f;
        var restarted = false;
        // Gives up after 1200 frames, which is 20 seconds of game time.
        for (var i = 0; i < 1200 && !restarted; i++)
        {
            rt.Frame(1f / 60f);
            var z = EngineObject.FindAll<SphereVehicle>().Max(v => v.Sphere!.Transform.Position.Z);
            // Looks for the leading Z dropping by more than 50 once it has passed 100: with
            // farthest at 120, a lead of 60 counts because 60 < 70. The test comes before farthest
            // is updated.
            restarted = farthest > 100f && z < farthest - 50f;
            farthest = Math.Max(farthest, z);
        }
        Assert.True(restarted, $"farthest {farthest}");
    }
}
