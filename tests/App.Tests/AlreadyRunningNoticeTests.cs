/*
 * Checks how a second start of the game is refused while the data folder is in use. The first test
 * asks Startup.AlreadyRunning which run options get a window for the refusal; the second builds
 * the notice in a TestWorld, reads its labels and then feeds one input to see that the app is
 * asked to quit.
 */
using App;
using Content.Levels;
using Engine;
using Engine.UI;

namespace App.Tests;

public sealed class AlreadyRunningNoticeTests
{
    // A scripted run would wait in the notice for a key nobody presses.
    [Theory]
    [InlineData("play", true)]
    [InlineData("edit", true)]
    [InlineData("headless", false)]
    [InlineData("autoplay", false)]
    [InlineData("replay", false)]
    [InlineData("frames", false)]
    [InlineData("screenshot", false)]
    public void OnlyARunAPersonStarted_ShowsTheRefusalInAWindow(string run, bool window)
    {
        // "play" has no arm of its own: it takes the default, options with nothing set.
        var options = run switch
        {
            "edit" => new RunOptions { Edit = "Level01" },
            "headless" => new RunOptions { Headless = true },
            "autoplay" => new RunOptions { Autoplay = true },
            "replay" => new RunOptions { Replay = "run.replay" },
            "frames" => new RunOptions { Frames = 120 },
            "screenshot" => new RunOptions { Frames = 60, Screenshot = "shot.png" },
            _ => new RunOptions(),
        };
        Assert.Equal(window, Startup.AlreadyRunning.ShowsWindow(options));
    }

    [Theory]
    [InlineData("key")]
    [InlineData("typed")]
    [InlineData("click")]
    public void TheNotice_NamesTheFolder_AndAnyKeyOrClickClosesIt(string how)
    {
        using var world = new TestWorld();
        AlreadyRunningNotice.Build("The data folder '/x' is in use by another Ricochet Run (process 7).");
        world.Runtime.Frames(3);
        var texts = world.Runtime.Scenes.FindAll<Label>().Select(l => l.text).ToList();
        Assert.Contains(AlreadyRunningNotice.Title, texts);
        // One label must hold both the folder and the hint, so the message and the way out are
        // read together.
        Assert.Contains(texts, t => t.Contains("'/x'", StringComparison.Ordinal) && t.Contains(AlreadyRunningNotice.Hint, StringComparison.Ordinal));
        // Guards the last assertion: the quit must come from the input below, not from building
        // the notice.
        Assert.False(world.Runtime.App.QuitRequested);

        switch (how)
        {
            case "key":
                world.Input.SetKey(Key.Escape, true);
                break;
            case "typed":
                world.Input.TypedText = "q";
                break;
            default:
                world.Input.Press();
                break;
        }
        // Input is set between frames, so the notice needs frames to run before it can react.
        world.Runtime.Frames(2);
        Assert.True(world.Runtime.App.QuitRequested);
    }
}
