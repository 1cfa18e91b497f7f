using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using TestSupport;

namespace Benchmarks;

/// <summary>
/// What a player waits for: from launching the game's own executable to the first frame on screen that shows the
/// start menu, paired with a bare Raylib-cs window's first frame (bench/BareWindow) in the same run. Each iteration
/// is one pair: the bare window and the game started one after the other, the order swapped every iteration, each
/// process gone before the next starts; the Game/bare column is the median of the pairs' ratios, so a load that
/// comes and goes moves both sides of a pair alike. BenchmarkDotNet's own time is the game's start.
/// <para>
/// Both programs start as a player's would: at the ordinary priority (BenchmarkDotNet raises its own process's,
/// and the programs it starts would inherit it, which shields the game's several threads from the load more than
/// the bare window's one), by their own executables, with the page cache warm (each was started once in the
/// global setup) and the game with the start profile its previous start wrote. The game gets no --data-dir: its
/// data folder is the platform's default under a private XDG_DATA_HOME, and it runs with the game's own frame
/// cap; --frames ends it after the start menu's first frame. Each program reports its frame through the start
/// trace, and the time ends when that line arrives. "The player's build" is the archive build/release.sh packs (of the last
/// commit), unpacked; "the run command's build" is what
/// <c>dotnet run --project src/App</c> runs (a Debug build, precompiled on linux-x64). Window cases need a display
/// (xvfb-run). The builds go to a temporary folder in the global setup.
/// </para>
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 15)]
[Config(typeof(PairedConfig))]
public class StartBenchmarks
{
    /// <summary>
    /// Frames up to the start menu's first on screen: the level loads and settles in five (a window run plays them
    /// during its boot, undrawn), the game state turns to the start menu at the end of the fifth, and the sixth,
    /// the window's first drawn frame, shows it.
    /// </summary>
    public const int StartMenuFrame = 6;

    private const string TraceVariable = "RICOCHET_RUN_START_TRACE";

    private TestFolder folder = null!;
    private string output = null!;
    private Process? running;
    private long gameStarted;
    private string runningCase = "";
    private double bareMilliseconds;
    private int iteration;

    [GlobalSetup(Targets = [nameof(PlayerBuild), nameof(PlayerBuildFirstStart)])]
    public void SetupPlayer() => Setup(player: true);

    [GlobalSetup(Targets = [nameof(RunCommandBuild), nameof(HeadlessRunCommandBuild)])]
    public void SetupRunCommand() => Setup(player: false);

    /// <summary>Builds the bare window and the case's game, then starts each once untimed: the page cache holds both, and the game's next start has a start profile.</summary>
    private void Setup(bool player)
    {
        // The programs started from here inherit this process's priority, which BenchmarkDotNet raised.
        using (var self = Process.GetCurrentProcess())
        {
            self.PriorityClass = ProcessPriorityClass.Normal;
        }
        var root = RepoRoot();
        folder = new TestFolder();
        output = folder.Path;
        Dotnet(root, $"build bench/BareWindow -c Release -o \"{Path.Combine(output, "bare")}\"");
        if (player)
        {
            Release(root, Path.Combine(output, "player"));
        }
        else
        {
            Dotnet(root, $"build src/App -c Debug -o \"{Path.Combine(output, "app")}\"");
        }
        // The builds leave the compiler's server behind, which goes on using a core for minutes: not beside the starts.
        Dotnet(root, "build-server shutdown");
        Start(Bare, null, BareShown);
        WaitForGame();
        var starts = player
            ? new[] { (Player, Window, DataHome(Player)), (Player, Window, DataHome(Player, "-first")) }
            : [(RunCommand, Window, DataHome(RunCommand)), (RunCommand, Headless, DataHome(RunCommand))];
        foreach (var (game, arguments, home) in starts)
        {
            Start(game, arguments, StartMenuShown, home);
            WaitForGame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => folder.Dispose();

    private string Bare => Path.Combine(output, "bare", "BareWindow");

    private string Player => Path.Combine(output, "player", "RicochetRun");

    private string RunCommand => Path.Combine(output, "app", "RicochetRun");

    private const string BareShown = "first frame shown";

    private const string StartMenuShown = "start menu shown";

    private static readonly string Window = $"--frames {StartMenuFrame}";

    private static readonly string Headless = $"--headless --frames {StartMenuFrame}";

    /// <summary>The case's own XDG_DATA_HOME, so the game finds its data folder (and start profile) where a player's is.</summary>
    private string DataHome(string game, string kind = "") => Path.Combine(output, "data-" + Path.GetFileName(Path.GetDirectoryName(game)) + kind);

    /// <summary>Every other pair starts with the bare window; the rest start with the game and end with it.</summary>
    [IterationSetup(Targets = [nameof(PlayerBuild), nameof(RunCommandBuild), nameof(HeadlessRunCommandBuild)])]
    public void BareFirst()
    {
        bareMilliseconds = iteration % 2 == 0 ? BareStart() : double.NaN;
    }

    /// <summary>A player's first start: the start profile is gone.</summary>
    [IterationSetup(Target = nameof(PlayerBuildFirstStart))]
    public void BareFirstWithoutProfile()
    {
        var profile = Path.Combine(DataHome(Player, "-first"), "ricochet-run", "start-window.jitprofile");
        if (File.Exists(profile))
        {
            File.Delete(profile);
        }
        BareFirst();
    }

    [IterationCleanup]
    public void BareSecond()
    {
        var name = runningCase;
        var (game, jitted, cpu) = WaitForGame();
        if (iteration % 2 == 1)
        {
            bareMilliseconds = BareStart();
        }
        iteration++;
        PairColumn.Add(name, bareMilliseconds, game, jitted, cpu);
    }

    [Benchmark(Description = "Game window to the start menu, the player's build")]
    public void PlayerBuild() => Start(Player, Window, StartMenuShown, DataHome(Player), nameof(PlayerBuild));

    [Benchmark(Description = "Game window to the start menu, the player's build, first start (no start profile)")]
    public void PlayerBuildFirstStart() => Start(Player, Window, StartMenuShown, DataHome(Player, "-first"), nameof(PlayerBuildFirstStart));

    [Benchmark(Description = "Game window to the start menu, the run command's build")]
    public void RunCommandBuild() => Start(RunCommand, Window, StartMenuShown, DataHome(RunCommand), nameof(RunCommandBuild));

    [Benchmark(Description = "Game headless to the start menu, the run command's build")]
    public void HeadlessRunCommandBuild() => Start(RunCommand, Headless, StartMenuShown, DataHome(RunCommand), nameof(HeadlessRunCommandBuild));

    /// <summary>A bare window's start to its first frame, in milliseconds; it runs to its exit before this returns.</summary>
    private double BareStart()
    {
        Start(Bare, null, BareShown);
        var (ms, _, _) = WaitForGame();
        return ms;
    }

    /// <summary>
    /// Starts <paramref name="file"/> and returns once its start trace reports <paramref name="shown"/>, leaving it
    /// to exit (<see cref="WaitForGame"/>): nobody waits for a closing window.
    /// </summary>
    private void Start(string file, string? arguments, string shown, string? dataHome = null, string caseName = "")
    {
        var info = new ProcessStartInfo(file, arguments ?? "") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment[TraceVariable] = "1";
        if (dataHome is not null)
        {
            Directory.CreateDirectory(dataHome);
            info.Environment["XDG_DATA_HOME"] = dataHome;
        }
        runningCase = caseName;
        gameStarted = Stopwatch.GetTimestamp();
        var said = new System.Text.StringBuilder();
        var process = Process.Start(info) ?? throw new InvalidOperationException($"Could not start {file}.");
        running = process;
        process.OutputDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        while (process.StandardError.ReadLine() is { } line)
        {
            said.AppendLine(line);
            if (line.StartsWith("start: ", StringComparison.Ordinal) && line.Contains(shown, StringComparison.Ordinal))
            {
                shownAfter = Stopwatch.GetElapsedTime(gameStarted).TotalMilliseconds;
                shownJitted = (int)Figure(line, "methods JIT-compiled: ");
                shownCpu = Figure(line, "CPU: ");
                // The rest of standard error is read so the process never blocks on a full pipe.
                _ = process.StandardError.ReadToEndAsync();
                return;
            }
        }
        process.WaitForExit();
        throw new InvalidOperationException($"{file} {arguments} ended (exit code {process.ExitCode}) without reporting '{shown}':\n{said}");
    }

    private double shownAfter;
    private int shownJitted;
    private double shownCpu;

    /// <summary>Waits for the process <see cref="Start"/> left running and checks that it ended well; its time to the frame and the methods JIT-compiled by then.</summary>
    private (double Milliseconds, int Jitted, double Cpu) WaitForGame()
    {
        if (running is null)
        {
            return (double.NaN, 0, double.NaN);
        }
        using var process = running;
        running = null;
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{process.StartInfo.FileName} {process.StartInfo.Arguments} exited with {process.ExitCode}.");
        }
        return (shownAfter, shownJitted, shownCpu);
    }

    /// <summary>The number after <paramref name="key"/> in a trace line (the game's; the bare window's line has none: 0).</summary>
    private static double Figure(string line, string key)
    {
        var at = line.IndexOf(key, StringComparison.Ordinal);
        if (at < 0)
        {
            return 0;
        }
        var digits = line.AsSpan(at + key.Length);
        var end = 0;
        while (end < digits.Length && char.IsAsciiDigit(digits[end]))
        {
            end++;
        }
        return double.Parse(digits[..end], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The Linux archive build/release.sh packs (of the last commit: it builds a fresh export), unpacked into
    /// <paramref name="into"/> as a player unpacks it.
    /// </summary>
    private static void Release(string root, string into)
    {
        var packed = Path.Combine(Path.GetDirectoryName(into)!, "release");
        var info = new ProcessStartInfo("bash", $"build/release.sh linux-x64") { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["RELEASE_OUT"] = packed;
        Run(info);
        var archive = Directory.GetFiles(packed, "RicochetRun-*-linux-x64.tar.gz").Single();
        Directory.CreateDirectory(into);
        Run(new ProcessStartInfo("tar", $"-xzf \"{archive}\" -C \"{into}\" --strip-components=1") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false });
    }

    private static void Run(ProcessStartInfo info)
    {
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"Could not start {info.FileName}.");
        var error = process.StandardError.ReadToEndAsync();
        var log = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{info.FileName} {info.Arguments} failed:\n{log}{error.Result}");
        }
    }

    private static void Dotnet(string root, string arguments)
    {
        var info = new ProcessStartInfo("dotnet", arguments) { WorkingDirectory = root, RedirectStandardOutput = true, UseShellExecute = false };
        using var process = Process.Start(info) ?? throw new InvalidOperationException("Could not start dotnet.");
        var log = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"dotnet {arguments} failed:\n{log}");
        }
    }

    /// <summary>The folder holding the solution, found upwards from the working directory.</summary>
    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "RicochetRun.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("Run the benchmarks from inside the repository.");
    }

    private sealed class PairedConfig : ManualConfig
    {
        public PairedConfig()
        {
            AddColumn(new PairColumn(PairColumn.Kind.Bare), new PairColumn(PairColumn.Kind.Game), new PairColumn(PairColumn.Kind.Ratio), new PairColumn(PairColumn.Kind.Jitted), new PairColumn(PairColumn.Kind.Cpu), new PairColumn(PairColumn.Kind.Load));
            AddColumn(StatisticColumn.Median);
        }
    }

    /// <summary>
    /// The pairs of one case: the benchmark runs in a process of its own, which appends each pair (the bare
    /// window's and the game's time to their frames, the game's methods JIT-compiled by then, the load average)
    /// to a file that this column, in the host, reads; each case's process replaces its own file.
    /// </summary>
    private sealed class PairColumn(PairColumn.Kind kind) : CustomColumn
    {
        public enum Kind
        {
            Bare,
            Game,
            Ratio,
            Jitted,
            Cpu,
            Load,
        }

        private static string FileOf(string method) => Path.Combine(Path.GetTempPath(), "ricochet-bench-start", method + ".txt");

        private static bool started;

        public static void Add(string method, double bare, double game, int jitted, double cpu)
        {
            var path = FileOf(method);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (!started)
            {
                started = true;
                File.Delete(path);
            }
            var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
            File.AppendAllText(path, string.Create(CultureInfo.InvariantCulture, $"{bare:R} {game:R} {jitted} {load} {cpu:R}\n"));
        }

        private static List<string[]> Pairs(string method)
        {
            var path = FileOf(method);
            return File.Exists(path) ? [.. File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => l.Split(' '))] : [];
        }

        private static double Median(IEnumerable<double> values)
        {
            var sorted = values.Order().ToArray();
            return sorted.Length == 0 ? double.NaN : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
        }

        private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);

        public override string Id => nameof(PairColumn) + kind;

        public override string ColumnName => kind switch
        {
            Kind.Bare => "Bare window",
            Kind.Game => "Game",
            Kind.Ratio => "Game/bare",
            Kind.Jitted => "JIT'd",
            Kind.Cpu => "Game CPU",
            _ => "Load",
        };

        public override int PriorityInCategory => (int)kind;

        public override bool IsNumeric => kind != Kind.Load;

        public override string Legend => kind switch
        {
            Kind.Bare => "The paired bare window's start to its first frame (median)",
            Kind.Game => "The game's start to the start menu's first frame, timed the same way (median)",
            Kind.Ratio => "Median of the pairs' game/bare ratios",
            Kind.Jitted => "Methods JIT-compiled when the start menu is shown, start profile included (median)",
            Kind.Cpu => "The game's CPU time (all threads) when the start menu is shown (median)",
            _ => "Load average (1 min) at the first and the last pair",
        };

        public override string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var pairs = Pairs(benchmarkCase.Descriptor.WorkloadMethod.Name);
            if (pairs.Count == 0)
            {
                return "?";
            }
            var c = CultureInfo.InvariantCulture;
            return kind switch
            {
                Kind.Bare => Median(pairs.Select(p => Number(p[0]))).ToString("0.0 ms", c),
                Kind.Game => Median(pairs.Select(p => Number(p[1]))).ToString("0.0 ms", c),
                Kind.Ratio => Median(pairs.Select(p => Number(p[1]) / Number(p[0]))).ToString("0.00", c),
                Kind.Jitted => Median(pairs.Select(p => Number(p[2]))).ToString("0", c),
                Kind.Cpu => Median(pairs.Select(p => Number(p[4]))).ToString("0 ms", c),
                _ => $"{pairs[0][3]}–{pairs[^1][3]}",
            };
        }
    }
}
