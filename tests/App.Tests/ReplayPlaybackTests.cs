using App;
using App.Replay;
using Engine;

namespace App.Tests;

/// <summary>Watching a recording: pace, pause, step and seeking, driven as the window drives them, without one.</summary>
[Collection(nameof(GameHost))]
public sealed class ReplayPlaybackTests
{
    private const double WindowFrame = 1.0 / 60;

    /// <summary>A playback of the Level08 golden on a fresh data folder, at frame 0.</summary>
    private static ReplayPlayback Open(TestFolder folder, out ReplayFile file)
    {
        file = ReplayTests.Golden("Level08");
        var run = new RunOptions { Headless = true, DataDir = folder.PathOf("data"), Seed = file.Seed, Width = file.Width, Height = file.Height, Frames = file.FrameCount };
        Directory.CreateDirectory(run.DataDir!);
        var playback = new ReplayPlayback(file, file.DecodeFrames(), run);
        playback.StartOver();
        return playback;
    }

    /// <summary>One window frame: the controls, then the frames the playback asks for. How many it played.</summary>
    private static int Tick(ReplayPlayback playback, PlaybackControls controls)
    {
        var n = playback.Advance(controls, WindowFrame);
        for (var i = 0; i < n; i++)
        {
            playback.Runtime.Frame(GameHost.HeadlessFrameTime);
        }
        return n;
    }

    private static PlaybackControls Seek(float at) => PlaybackControls.None with { SeekTo = at };

    [Fact]
    public void SeekingForwardAndBack_LandsOnTheStateOfPlayingStraightThrough()
    {
        using var folder = new TestFolder();
        try
        {
            var playback = Open(folder, out var file);
            for (var i = 0; i < 30; i++)
            {
                Tick(playback, PlaybackControls.None);
            }
            // The recording's own frame hashes are the run played straight through.
            foreach (var at in new[] { 0.6f, 0.25f, 0.9f, 0.1f })
            {
                Tick(playback, Seek(at));
                var frame = playback.Played;
                Assert.Equal((int)Math.Round(at * file.FrameCount), frame);
                Assert.True(file.FrameHashes[frame] == playback.Current.HashNow(), $"after a seek to frame {frame} the state is not the recorded one");
            }
            Assert.Equal(2, playback.StartsOver - 1);
            // Then played to the end: the replay that started over matched every checkpoint.
            Tick(playback, Seek(1f));
            playback.Runtime.App.RaiseQuitting();
            Assert.Null(playback.Current.Verdict(folder.PathOf("data")));
            Assert.Equal(file.Checkpoints.Count, playback.Current.Matched);
        }
        finally
        {
            Log.CloseFile();
        }
    }

    [Fact]
    public void PauseStepAndSpeed_PlayTheFramesThePaceAsksFor()
    {
        using var folder = new TestFolder();
        try
        {
            var playback = Open(folder, out _);
            Assert.Equal(1, Tick(playback, PlaybackControls.None));
            Assert.Equal(0, Tick(playback, PlaybackControls.None with { TogglePause = true }));
            Assert.Equal(0, Tick(playback, PlaybackControls.None));
            Assert.Equal(1, Tick(playback, PlaybackControls.None with { Step = true }));
            Assert.True(playback.Paused);
            Assert.Equal(1, Tick(playback, PlaybackControls.None with { TogglePause = true }));
            for (var i = 0; i < 8; i++)
            {
                Tick(playback, PlaybackControls.None with { Faster = true });
            }
            Assert.Equal(ReplayPlayback.MaxSpeed, playback.Speed);
            Assert.Equal(16, Tick(playback, PlaybackControls.None));
            for (var i = 0; i < 8; i++)
            {
                Tick(playback, PlaybackControls.None with { Slower = true });
            }
            Assert.Equal(ReplayPlayback.MinSpeed, playback.Speed);
            // A quarter of the pace: one frame in four window frames.
            var played = 0;
            for (var i = 0; i < 40; i++)
            {
                played += Tick(playback, PlaybackControls.None);
            }
            Assert.InRange(played, 9, 11);
        }
        finally
        {
            Log.CloseFile();
        }
    }
}
