using System.Globalization;
using System.Text;
using Engine;

namespace App.Replay;

/// <summary>
/// <c>--replay FILE</c>: plays a recording back (headless or in the window) into a data folder holding the save
/// files the recorded run started from, comparing the state hash of every frame and the whole state at every
/// checkpoint as it goes, then the level ends and the save files. A divergence is told by its first frame (the
/// frames between the last matching and the first differing checkpoint are each compared by their hash), the
/// first object and field that differ at the next checkpoint, with both values, and that frame's input.
/// Exit code 0 when the replay is faithful, 1 when it diverged, 2 when the recording is refused (damaged, not a
/// recording, another build or other level content without <c>--force</c>).
/// </summary>
internal sealed class ReplayRun : IFrameTap
{
    private readonly ReplayFile file;
    private readonly InputFrame[] frames;
    private readonly RecordedInput input;
    private readonly StateProbe probe;
    private readonly TextWriter? progress;
    private int nextRecorded;
    private long lastMatched = -1;

    internal ReplayRun(Runtime runtime, ReplayFile file, InputFrame[] frames, TextWriter? progress)
    {
        Runtime = runtime;
        this.file = file;
        this.frames = frames;
        this.progress = progress;
        input = new RecordedInput(runtime, frames, file.WallStart);
        probe = new StateProbe(runtime) { CheckpointTaken = Compare };
        runtime.FrameTap = this;
        // Someone watching a replay is not being taught: the hints keep their logic and stay hidden.
        runtime.Local<Views.HudHints>().Hidden = true;
        if (file.Window)
        {
            // The window shows advertisements as overlays that take input and time; the replay must too.
            Engine.Platform.Ads.AdMediation.For(runtime).Settings = Engine.Platform.Ads.AdMediationSettings.Desktop();
        }
    }

    public Runtime Runtime { get; }

    /// <summary>The state hash now, folded as the recording's frame hashes are (tests).</summary>
    internal uint HashNow() => StateProbe.Fold(new StateHash.Walker().Hash(Runtime));

    /// <summary>The first frame whose state differs from the recording's (the frame that made it differ), or null.</summary>
    public long? FirstDifferentFrame { get; private set; }

    /// <summary>The first checkpoint that differs, with what differs there.</summary>
    public (long Frame, long LastMatched, string What)? FirstDifferentCheckpoint { get; private set; }

    /// <summary>Checkpoints that matched so far.</summary>
    public int Matched { get; private set; }

    /// <summary>Frames played so far.</summary>
    public int Played => input.Played;

    public float BeginFrame(Runtime runtime, float deltaSeconds)
    {
        var dt = input.BeginFrame(runtime, deltaSeconds);
        probe.Check();
        var at = probe.FrameHashes.Count - 1;
        if (FirstDifferentFrame is null && at < file.FrameHashes.Length && probe.FrameHashes[at] != file.FrameHashes[at])
        {
            // The hash is taken before the frame runs: the frame before made the difference.
            FirstDifferentFrame = Math.Max(0, at - 1);
        }
        return dt;
    }

    public void InputCaptured(Runtime runtime)
    {
    }

    private void Compare(Checkpoint got)
    {
        var recorded = file.Checkpoints;
        while (nextRecorded < recorded.Count && recorded[nextRecorded].Frame < got.Frame)
        {
            nextRecorded++;
        }
        if (nextRecorded >= recorded.Count || recorded[nextRecorded].Frame != got.Frame)
        {
            return;
        }
        var want = recorded[nextRecorded++];
        if (want.Hash == got.Hash && FirstDifferentCheckpoint is null)
        {
            Matched++;
            lastMatched = got.Frame;
            progress?.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"checkpoint {Matched} matched: frame {got.Frame}, game time {GameTime(got.Frame):0.00} s, state {got.Hash:x16}"));
            return;
        }
        if (FirstDifferentCheckpoint is null && want.Hash != got.Hash)
        {
            var what = StateHash.FirstDifference(want.Fields(), got.Fields()) ?? "the state hashes differ";
            FirstDifferentCheckpoint = (got.Frame, lastMatched, what);
        }
    }

    /// <summary>The game time at the start of frame <paramref name="frame"/>, from the recorded frame times.</summary>
    private double GameTime(long frame)
    {
        var micros = 0L;
        for (var i = 0; i < frame && i < frames.Length; i++)
        {
            micros += frames[i].DtMicros;
        }
        return micros / 1e6;
    }

    public static int Run(RunOptions options) => Run(options, Console.Out, Console.Error);

    /// <param name="options">The command line.</param>
    /// <param name="output">Where the checkpoints and the verdict are told.</param>
    /// <param name="error">Where a refusal is told.</param>
    /// <param name="alter">Tests: changes the replayed game (a changed constant) before it runs.</param>
    internal static int Run(RunOptions options, TextWriter output, TextWriter error, Action<Runtime>? alter = null)
    {
        var path = Path.GetFullPath(options.Replay!);
        ReplayFile file;
        InputFrame[] frames;
        try
        {
            file = ReplayFile.Load(path);
            frames = file.DecodeFrames();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error.WriteLine($"Cannot replay '{path}': {(e is FileNotFoundException ? "it does not exist." : e.Message)}");
            return ExitCodes.BadArguments;
        }
        var refused = file.RefusalReason(Content.Levels.ContentFolder.Resolve(options.Content));
        if (refused is not null && !options.Force)
        {
            error.WriteLine($"Cannot replay '{path}': {refused} Play it anyway with --force.");
            return ExitCodes.BadArguments;
        }
        if (refused is not null)
        {
            output.WriteLine($"replay (--force): {refused}");
        }
        if (options.DataDir is not null)
        {
            return Run(options, file, frames, refused, options.DataDir, output, error, alter);
        }
        // Without a folder of the player's the replay plays in a temporary one, which goes when it ends.
        var temporary = SafeFile.CreateTempFolder("ricochet-replay-");
        try
        {
            return Run(options, file, frames, refused, temporary, output, error, alter);
        }
        finally
        {
            try
            {
                SafeFile.DeleteFolder(temporary);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"warning: the replay's temporary folder '{temporary}' could not be removed: {e.Message}");
            }
        }
    }

    private static int Run(RunOptions options, ReplayFile file, InputFrame[] frames, string? refused, string data, TextWriter output, TextWriter error, Action<Runtime>? alter)
    {
        SafeFile.CreateNamedFolder(data);
        if (RunRecording.StartFilesOf(data).Any())
        {
            error.WriteLine($"Cannot replay into '{data}': it already holds saves; give an empty folder with --data-dir (or none).");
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
        // In the window the viewer controls the pace; headless, the checkpoints are told as they match.
        var playback = options.Headless ? null : new ReplayPlayback(file, frames, run);
        var code = GameHost.Run(run, rt =>
        {
            replay = new ReplayRun(rt, file, frames, options.Headless ? output : null);
            playback?.Bind(replay);
            alter?.Invoke(rt);
        }, playback: playback);
        if (playback is { StartsOver: > 0, CurrentOrNull: { } restarted })
        {
            // The host ended the runtime it booted; the one a seek started over ends here, saving as the run did.
            replay = restarted;
            replay.Runtime.MakeCurrent();
            replay.Runtime.App.RaiseQuitting();
        }
        if (code != ExitCodes.Success || replay is null)
        {
            return code;
        }
        if (replay.FirstDifferentFrame is null && replay.Played < file.FrameCount)
        {
            // The window was closed before the end.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"replay stopped at frame {replay.Played} of {file.FrameCount}: the {replay.Matched} checkpoints up to there matched"));
            return ExitCodes.Success;
        }
        var verdict = replay.Verdict(data);
        var forced = refused is null ? "" : verdict is null ? " (--force: the replay followed the recording to its end)" : " (--force: this is where the replay leaves the recording)";
        output.WriteLine((verdict ?? string.Create(CultureInfo.InvariantCulture,
            $"replay: {file.FrameCount} frames, {replay.Matched} checkpoints, {file.Checks.Count} level ends and the save files match{(options.DataDir is null ? "" : $" (data folder {data})")}")) + forced);
        return verdict is null ? ExitCodes.Success : ExitCodes.Failure;
    }

    /// <summary>The first difference from the recording, or null when the replay matched it.</summary>
    public string? Verdict(string data)
    {
        if (FirstDifferentFrame is { } frame)
        {
            var sb = new StringBuilder();
            sb.Append(CultureInfo.InvariantCulture, $"replay diverged at frame {frame} (game time {GameTime(frame):0.000} s)");
            if (FirstDifferentCheckpoint is { } point)
            {
                sb.Append(CultureInfo.InvariantCulture, $", between the checkpoints at frames {(point.LastMatched < 0 ? "0 (the start)" : point.LastMatched.ToString(CultureInfo.InvariantCulture))} (matched) and {point.Frame} (differs): there {point.What}");
            }
            else
            {
                sb.Append(", after the last checkpoint");
            }
            sb.Append("; the input of frame ").Append(frame.ToString(CultureInfo.InvariantCulture)).Append(": ").Append(frame < frames.Length ? Describe(frames[frame]) : "none (past the recording)");
            return sb.ToString();
        }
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

    /// <summary>A frame's input in words: the pointer, the buttons, the keys and the frame time.</summary>
    internal static string Describe(in InputFrame f)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"pointer ({f.Pointer.X:0.#}, {f.Pointer.Y:0.#})");
        string[] buttons = ["left", "right", "middle"];
        for (var b = 0; b < 3; b++)
        {
            var state = f.Down(b) ? "pressed" : f.Up(b) ? "released" : f.Held(b) ? "held" : null;
            if (state is not null)
            {
                sb.Append(", ").Append(buttons[b]).Append(' ').Append(state);
            }
        }
        if (f.KeysHeld != UInt128.Zero || f.KeysDown != UInt128.Zero)
        {
            var keys = new List<string>();
            foreach (var key in Enum.GetValues<Key>())
            {
                if (f.KeyHeld(key) || f.KeyDown(key))
                {
                    keys.Add(key.ToString());
                }
            }
            sb.Append(", keys ").Append(string.Join('+', keys.Distinct()));
        }
        sb.Append(CultureInfo.InvariantCulture, $", frame time {f.DtMicros} µs");
        return sb.ToString();
    }

    /// <summary>The level ends the replay saw (tests).</summary>
    internal IReadOnlyList<LevelEndCheck> Checks => probe.Checks;
}
