/*
 * Checks the progress displays on the booted game scene: the in-level bar's fill, marker and level
 * numbers, the world bar's row of level markers, and the path from the runner's position through
 * the model's Progress to the fill. xunit builds a new instance of the class for each test, so
 * each one gets its own BootFixture and nothing carries over. Tests change the model, loader or
 * controller and read the views back, and they step frames where an animation or a per-frame
 * report has to run first.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Kernel;
using Models;
using Views;

namespace Game.Tests.Ui;

public sealed class ProgressBarTests : IDisposable
{
    private readonly BootFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Fixes the fill's width so that expected marker positions are round numbers. Measured from
    /// the fill's centre, the edge lies at (value - 0.5) * 400, so 0.25 gives -100 and 1 gives 200.
    /// </summary>
    private HyperProgressBar Bar400()
    {
        var bar = fx.Find<HyperProgressBar>();
        bar.ValueSprite!.GetComponent<RectTransform>()!.SizeDelta = new Vector2(400, 20);
        return bar;
    }

    private static float MarkerX(HyperProgressBar bar) => bar.VerticalSprite!.Transform.LocalPosition.X;

    [Theory]
    [InlineData(0f, -200f)]
    [InlineData(0.25f, -100f)]
    [InlineData(1f, 200f)]
    [InlineData(1.5f, 200f)]
    public void Marker_RidesOnTheFillsEdge_OfA400WideFill(float value, float x)
    {
        var bar = Bar400();
        // The height is read before the change to show that the marker moves sideways and keeps
        // its own y.
        var y = bar.VerticalSprite!.Transform.LocalPosition.Y;

        bar.SetValueNow(value);

        Assert.Equal(x, MarkerX(bar), 3);
        Assert.Equal(y, bar.VerticalSprite.Transform.LocalPosition.Y);
        // Values above 1 are capped for both parts: 1.5 fills to 1 and leaves the marker at 200,
        // as 1 does.
        Assert.Equal(Math.Min(value, 1f), bar.ValueSprite!.FillAmount);
    }

    [Fact]
    public void Progress_AnimatesUpOver0_2s_DropsAtOnceWithoutMovingTheMarker_AndResetsOnEnteringGame()
    {
        var bar = Bar400();
        fx.Controller.BeginGame();
        Assert.True(bar.IsVisible);
        fx.Model.SetProgress(0.5f);
        fx.Frames(3);
        var mid = bar.ValueSprite!.FillAmount;
        // A few frames in, the fill must lie strictly between 0 and the target 0.5; a bar that
        // jumped to its value would fail here.
        Assert.InRange(mid, 0.01f, 0.49f);
        // Waiting 0.25 s outlasts the 0.2 s animation, so the fill has arrived and the marker
        // stands at the centre, (0.5 - 0.5) * 400 = 0.
        fx.Seconds(0.25f);
        Assert.Equal(0.5f, bar.ValueSprite.FillAmount, 3);
        Assert.Equal(0f, MarkerX(bar), 2);

        fx.Model.SetProgress(0.2f);
        // No frame is stepped after the drop, so the fill must change within the call. The marker
        // stays at 0, although a fill of 0.2 has its edge at -120.
        Assert.Equal(0.2f, bar.ValueSprite.FillAmount, 3);
        Assert.Equal(0f, MarkerX(bar), 2);

        // The state is Game already; setting it again still has to empty the bar and send the
        // marker to the left end.
        fx.Model.SetState(GameState.Game);
        Assert.Equal(0f, bar.ValueSprite.FillAmount);
        Assert.Equal(-200f, MarkerX(bar), 2);
    }

    [Fact]
    public void LevelNumbers_AreTheCurrentAndNextOneBasedLevel_AndFollowTheLevelEvent()
    {
        var bar = fx.Find<HyperProgressBar>();
        // The model counts levels from zero, so Level 0 is shown as "1" with "2" next to it.
        Assert.Equal("1", bar.CurrentLevelText!.text);
        Assert.Equal("2", bar.NextLevelText!.text);
        fx.Model.IncreaseLevel();
        Assert.Equal("2", bar.CurrentLevelText.text);
        Assert.Equal("3", bar.NextLevelText.text);
    }

    [Fact]
    public void WorldBar_MarksFinishedActiveAndPlainLevels_AndWrapsTheNextWorldIcon()
    {
        var loader = fx.Find<HyperLoader>();
        var view = fx.Find<WorldProgressBarView>();
        var icon0 = Sprite.Create(new Texture2D(4, 4));
        var icon1 = Sprite.Create(new Texture2D(4, 4));
        loader.WorldIcons.Clear();
        loader.WorldIcons.Add(icon0);
        loader.WorldIcons.Add(icon1);
        loader.Levels.Clear();
        // Replaces the catalogue with seven levels: indexes 0 and 1 in world 0, indexes 2 to 6 in
        // world 1. Since ix is the same for each entry, it cannot tell the levels apart.
        for (var i = 0; i < 7; i++)
        {
            loader.Levels.Add(new SceneWrapper { scene = "L" + i, world = i < 2 ? 0 : 1, ix = 1, order = i });
        }
        loader.CurrentLevel = loader.Levels[4];
        fx.Model.Level = 4;

        view.Show();
        fx.Frames(1);

        var markers = view.LevelsContainer!.Entity.GetComponentsInChildren<WorldMarker>();
        Assert.Equal(5, markers.Length);
        // The row covers world 1, that is indexes 2 to 6. With index 4 current, 2 and 3 are
        // finished, 4 is active, and 5 and 6 are plain.
        Assert.Equal(new[] { true, true, false, false, false }, markers.Select(m => m.Finished!.Enabled));
        Assert.Equal(new[] { false, false, true, false, false }, markers.Select(m => m.Active!.Enabled));
        Assert.Equal("LEVEL 5", view.CurrentLevelText!.text);
        Assert.Same(icon1, view.CurrentWorldSprite!.Sprite);
        // World 1 has the last of the two icons, so the next one wraps round to icon 0.
        Assert.Same(icon0, view.NextWorldSprite!.Sprite);

        // A level outside the catalogue gives plain markers only.
        loader.CurrentLevel = new SceneWrapper { world = 1 };
        view.Show();
        fx.Frames(1);
        markers = view.LevelsContainer.Entity.GetComponentsInChildren<WorldMarker>();
        // Still five after a second Show: the old markers were replaced, not added to.
        Assert.Equal(5, markers.Length);
        Assert.All(markers, m => Assert.False(m.Finished!.Enabled || m.Active!.Enabled));
    }
}

public sealed class LevelProgressBarTests : IDisposable
{
    private readonly BootFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void InLevelBar_FollowsTheRunnersWayToTheFinish()
    {
        fx.Controller.BeginGame();
        // BeginGame changes the state but leaves the level waiting; Launch sets the runner going.
        fx.Find<global::Gameplay.LevelController>().Launch();
        fx.Frames(1);
        var runner = fx.Find<global::Gameplay.CharPlayer>();
        var finish = fx.Find<global::Gameplay.FinishZone>();
        var start = runner.Transform.Position;

        // Puts the runner halfway to the finish along Z and keeps its X and Y.
        runner.Transform.Position = start with { Z = start.Z + ((finish.Transform.Position.Z - start.Z) * 0.5f) };
        fx.Frames(2);
        fx.Seconds(0.3f);

        var bar = fx.Find<HyperProgressBar>();
        // The range is wide around 0.5 because the runner moves on during the frames stepped
        // since.
        Assert.InRange(fx.Model.Progress, 0.4f, 0.6f);
        // The runner keeps running: the fill trails the latest report by at most one short animation.
        Assert.InRange(bar.ValueSprite!.FillAmount, fx.Model.Progress - 0.05f, fx.Model.Progress + 0.001f);
    }
}
