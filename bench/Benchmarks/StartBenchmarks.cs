using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using TestSupport;

namespace Benchmarks;

/// <summary>
/// Time from starting a process to the start menu's first frame on screen, against a bare Raylib-cs window's first
/// frame (the baseline). Each operation starts a new process, so every figure is a cold start with its JIT. Both
/// programs run with the start trace on and the operation ends when the trace says the frame is shown ("start menu
/// shown", "first frame shown"); the process then exits outside the timing (the iteration's cleanup waits for it and
/// checks its exit code), since nobody waits for a closing window. The game runs its six frames to the start menu
/// uncapped (--fps 0); its arguments are those of the common start, which reads them with a scan of its own and opens
/// the window while it boots. "The run command's build" is what `dotnet run --project src/App` runs (a Debug build,
/// precompiled on linux-x64); "IL only" is the same build with -p:ReadyToRunOnBuild=false. A start plays back the start
/// profile the previous start in its data folder wrote; "first start" deletes it before each start. Window cases need a
/// display (xvfb-run); without one only the headless cases are meaningful. The builds go to a temporary folder in the
/// global setup.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8)]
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
    private string data = null!;
    private string firstStartData = null!;
    private Process? running;

    [GlobalSetup]
    public void Setup()
    {
        var root = RepoRoot();
        folder = new TestFolder();
        output = folder.Path;
        data = Path.Combine(output, "data");
        firstStartData = Path.Combine(output, "first-start");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(firstStartData);
        Dotnet(root, $"build bench/BareWindow -c Release -o \"{Path.Combine(output, "bare")}\"");
        Dotnet(root, $"build src/App -c Debug -o \"{Path.Combine(output, "app")}\"");
        Dotnet(root, $"build src/App -c Debug -p:ReadyToRunOnBuild=false -o \"{Path.Combine(output, "il")}\"");
        // The builds leave the compiler's server behind, which goes on using a core for minutes: not beside the starts.
        Dotnet(root, "build-server shutdown");
    }

    [GlobalCleanup]
    public void Cleanup() => folder.Dispose();

    [IterationSetup(Target = nameof(GameWindowFirstStart))]
    public void ForgetStartProfile()
    {
        foreach (var file in Directory.GetFiles(firstStartData, "*.jitprofile"))
        {
            File.Delete(file);
        }
    }

    /// <summary>Waits for the process the operation left running and checks that it ended well.</summary>
    [IterationCleanup]
    public void WaitForExit()
    {
        if (running is null)
        {
            return;
        }
        using var process = running;
        running = null;
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{process.StartInfo.FileName} {process.StartInfo.Arguments} exited with {process.ExitCode}.");
        }
    }

    [Benchmark(Baseline = true, Description = "Bare Raylib-cs window, first frame")]
    public void BareWindow() => Start(Path.Combine(output, "bare", "BareWindow"), "", "first frame shown");

    [Benchmark(Description = "Game window to the start menu, the run command's build")]
    public void GameWindow() => Start(Path.Combine(output, "app", "RicochetRun"), Window(data), "start menu shown");

    [Benchmark(Description = "Game window to the start menu, first start (no start profile)")]
    public void GameWindowFirstStart() => Start(Path.Combine(output, "app", "RicochetRun"), Window(firstStartData), "start menu shown");

    [Benchmark(Description = "Game window to the start menu, IL only")]
    public void GameWindowIl() => Start(Path.Combine(output, "il", "RicochetRun"), Window(data), "start menu shown");

    [Benchmark(Description = "Game headless to the start menu, the run command's build")]
    public void GameHeadless() => Start(Path.Combine(output, "app", "RicochetRun"), $"--headless --frames {StartMenuFrame} --data-dir \"{data}\"", "start menu shown");

    [Benchmark(Description = "Game headless to the start menu, IL only")]
    public void GameHeadlessIl() => Start(Path.Combine(output, "il", "RicochetRun"), $"--headless --frames {StartMenuFrame} --data-dir \"{data}\"", "start menu shown");

    private static string Window(string dataFolder) => $"--frames {StartMenuFrame} --fps 0 --data-dir \"{dataFolder}\"";

    /// <summary>Starts the program and returns once its start trace reports <paramref name="shown"/>.</summary>
    private void Start(string file, string arguments, string shown)
    {
        var info = new ProcessStartInfo(file, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment[TraceVariable] = "1";
        var process = Process.Start(info) ?? throw new InvalidOperationException($"Could not start {file}.");
        running = process;
        process.OutputDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        while (process.StandardError.ReadLine() is { } line)
        {
            if (line.StartsWith("start: ", StringComparison.Ordinal) && line.Contains(shown, StringComparison.Ordinal))
            {
                // The rest of standard error is read so the process never blocks on a full pipe.
                _ = process.StandardError.ReadToEndAsync();
                return;
            }
        }
        throw new InvalidOperationException($"{file} {arguments} ended without reporting '{shown}'.");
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
}
