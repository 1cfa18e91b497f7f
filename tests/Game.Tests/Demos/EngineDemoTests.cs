/*
 * Plays the "engine-demo" scene with scripted input and inspects what it leaves in the render,
 * physics and audio systems. LoadDemo builds a new runtime for each test and runs five frames
 * before handing it over. The tests then advance a fixed number of frames, so their limits depend
 * on those counts.
 */
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Demos;

public sealed class EngineDemoTests
{
    private static (Runtime Runtime, ScriptedInput Input) LoadDemo()
    {
        var input = new ScriptedInput();
        var rt = new Runtime(input);
        Content.SceneCatalog.RegisterAll(rt);
        rt.Scenes.LoadScene("engine-demo");
        rt.Frames(5);
        return (rt, input);
    }

    [Fact]
    public void Demo_HasACameraLightSkyAndEveryKindOfRenderData()
    {
        var (rt, _) = LoadDemo();
        var world = RenderWorld.Of(rt);
        Assert.NotNull(Camera.Main);
        Assert.NotNull(world.Sun);
        Assert.Equal(Shader.Sky, RenderSettings.Skybox!.Shader);
        Assert.True(world.Renderers.Count >= 10);
        Assert.Equal(3, world.Trails.Count);
        Assert.NotEmpty(world.Labels);
        // The count is asked for the current frame number, so it is read before more frames run.
        Assert.Equal(1, world.Instanced.CountFor(rt.Clock.FrameCount));
        rt.Frames(90);
        Assert.Contains(world.Trails, t => t.PositionCount > 3);
        Assert.Contains(world.ParticleSystems, p => p.ParticleCount > 0);
    }

    [Fact]
    public void Boxes_FallAndStackOnTheGround()
    {
        var (rt, _) = LoadDemo();
        rt.Frames(240);
        // Picks the tower by position: boxes within 0.6 of X = 0 and 0.5 of Z = 7. Sorting by
        // height puts the lowest box first.
        var heights = rt.Scenes.FindAll<Engine.Physics.Rigidbody>()
            .Where(b => b.Entity.Name == "Box" && MathF.Abs(b.Transform.Position.Z - 7f) < 0.5f && MathF.Abs(b.Transform.Position.X) < 0.6f)
            .Select(b => b.Transform.Position.Y).OrderBy(y => y).ToArray();
        Assert.True(heights.Length >= 3, $"{heights.Length} boxes in the tower");
        Assert.InRange(heights[0], 0.3f, 0.5f);
        Assert.All(rt.Scenes.FindAll<Engine.Physics.Rigidbody>(), b => Assert.True(b.Transform.Position.Y > 0f, $"{b.Entity.Name} fell through the floor"));
    }

    [Fact]
    public void PanelButton_BurstsEveryBall_AndClicks()
    {
        var (rt, input) = LoadDemo();
        var output = new SilentAudioOutput();
        AudioSystem.Output = output;
        var button = rt.Scenes.FindFirst<Button>()!;
        var centre = button.Entity.GetComponent<RectTransform>()!.GetScreenRect().Center;
        var world = RenderWorld.Of(rt);
        // Emptied first, so that the particles counted at the end come from the button.
        foreach (var ps in world.ParticleSystems)
        {
            ps.Clear();
        }

        input.MoveTo(centre.X, centre.Y);
        input.Press();
        // Frames run between press and release so that the UI sees both states.
        rt.Frames(2);
        input.Release();
        rt.Frames(2);

        Assert.All(world.ParticleSystems, p => Assert.True(p.ParticleCount >= 40));
        Assert.Contains("Click", output.Played);
    }
}
