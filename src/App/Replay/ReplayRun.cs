using System.Globalization;
using Engine;

namespace App.Replay;

/// <summary>
/// <c>--replay FILE</c>: plays a recording back (headless or in the window) into a data folder holding the save
/// files the recorded run started from, then checks that every level end has the recorded state hash and that
/// the save files match. Exit code 0 when the replay is faithful, 1 when it diverged, 2 when the recording is
/// refused (another version, other level content, not a recording).
/// </summary>
internal sealed class ReplayRun : IFrameTap
{
    private readonly RecordedInput input;
    private readonly LevelEndProbe probe;

    private ReplayRun(Runtime runtime, ReplayFile file)
    {
        input = new RecordedInput(runtime, file.DecodeFrames(), file.WallStart);
        probe = new LevelEndProbe(runtime);
        runtime.FrameTap = this;
        if (file.Window)
        {
            // The window shows advertisements as overlays that take input and time; the replay must too.
            Engine.Platform.Ads.AdMediation.For(runtime).Settings = Engine.Platform.Ads.AdMediationSettings.Desktop();
        }
    }

    public float BeginFrame(Runtime runtime, float deltaSeconds)
    {
        var dt = input.BeginFrame(runtime, deltaSeconds);
        probe.Check();
        return dt;
    }

    public void InputCaptured(Runtime runtime)
    {
    }

    public static int Run(RunOptions options)
    {
        var path = options.Replay!;
        ReplayFile file;
        try
        {
            file = ReplayFile.Load(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"Cannot replay '{path}': {e.Message}");
            return ExitCodes.BadArguments;
        }
        if (file.RefusalReason(Content.Levels.ContentFolder.Resolve(options.Content)) is { } why)
        {
            Console.Error.WriteLine($"Cannot replay '{path}': {why}");
            return ExitCodes.BadArguments;
        }
        if (options.DataDir is not null)
        {
            return Run(options, file, options.DataDir);
        }
        // Without a folder of the player's the replay plays in a temporary one, which goes when it ends.
        var temporary = SafeFile.CreateTempFolder("ricochet-replay-");
        try
        {
            return Run(options, file, temporary);
        }
        finally
        {
            try
            {
                SafeFile.DeleteFolder(temporary);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"warning: the replay's temporary folder '{temporary}' could not be removed: {e.Message}");
            }
        }
    }

    private static int Run(RunOptions options, ReplayFile file, string data)
    {
        var path = options.Replay!;
        SafeFile.CreateFolder(data);
        if (RunRecording.StartFilesOf(data).Any())
        {
            Console.Error.WriteLine($"Cannot replay into '{data}': it already holds saves; give an empty folder with --data-dir (or none).");
            return ExitCodes.BadArguments;
        }
        foreach (var (name, bytes) in file.StartFiles)
        {
            // Only plain names: a recording cannot place files outside the folder.
            SafeFile.WriteReplace(Path.Combine(data, Path.GetFileName(name)), bytes);
        }
        var run = options with
        {
            DataDir = data,
            Seed = file.Seed,
            Width = file.Width,
            Height = file.Height,
            Scene = file.Scene,
            Console = file.Switches.Contains(Content.SceneCatalog.ConsoleSwitch),
            Frames = file.FrameCount,
            Autoplay = false,
            Levels = null,
        };
        ReplayRun? replay = null;
        var code = GameHost.Run(run, rt => replay = new ReplayRun(rt, file));
        if (code != ExitCodes.Success || replay is null)
        {
            return code;
        }
        var verdict = replay.Compare(file, data);
        Console.WriteLine(verdict ?? string.Create(CultureInfo.InvariantCulture,
            $"replay: {file.FrameCount} frames, {file.Checks.Count} level ends and the save files match{(options.DataDir is null ? "" : $" (data folder {data})")}"));
        return verdict is null ? ExitCodes.Success : ExitCodes.Failure;
    }

    /// <summary>The first difference from the recording, or null when the replay matched it.</summary>
    public string? Compare(ReplayFile file, string data)
    {
        var got = probe.Checks;
        for (var i = 0; i < Math.Max(got.Count, file.Checks.Count); i++)
        {
            if (i >= got.Count)
            {
                return $"replay diverged: level end {i + 1} ({file.Checks[i].Level} at frame {file.Checks[i].Frame}) did not happen";
            }
            if (i >= file.Checks.Count)
            {
                return $"replay diverged: an extra level end ({got[i].Level} at frame {got[i].Frame})";
            }
            if (got[i] != file.Checks[i])
            {
                var want = file.Checks[i];
                return string.Create(CultureInfo.InvariantCulture,
                    $"replay diverged at level end {i + 1}: recorded {want.Level} {(want.Won ? "won" : "lost")} at frame {want.Frame} (state {want.StateHash:x16}), replayed {got[i].Level} {(got[i].Won ? "won" : "lost")} at frame {got[i].Frame} (state {got[i].StateHash:x16})");
            }
        }
        if (file.SavesHash != 0 && StateHash.OfSaves(data) is var saves && saves != file.SavesHash)
        {
            return string.Create(CultureInfo.InvariantCulture, $"replay diverged: the save files differ (recorded {file.SavesHash:x16}, replayed {saves:x16})");
        }
        return null;
    }

    /// <summary>The level ends the replay saw (tests).</summary>
    internal IReadOnlyList<LevelEndCheck> Checks => probe.Checks;
}
