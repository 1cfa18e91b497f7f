using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using TestSupport;

namespace Benchmarks;

/// <summary>
/// Time from starting a process to the start menu's first frame, against a bare Raylib-cs window that draws one
/// frame (the baseline). Each operation starts a new process, so every figure is a cold start with its JIT. The
/// game runs its five frames to the start menu uncapped (--fps 0) and exits. "The run command's build" is what
/// `dotnet run --project src/App` runs (a Debug build, precompiled on linux-x64); "IL only" is the same build
/// with -p:ReadyToRunOnBuild=false, every method JIT-compiled. Window cases need a display (xvfb-run); without
/// one only the headless cases are meaningful. The builds go to a temporary folder in the global setup.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8)]
public class StartBenchmarks
{
    /// <summary>Frame on which the boot scene shows the start menu (Loading, then StartMenu on the fifth).</summary>
    public const int StartMenuFrame = 5;

    private TestFolder folder = null!;
    private string output = null!;
    private string data = null!;

    [GlobalSetup]
    public void Setup()
    {
        var root = RepoRoot();
        folder = new TestFolder();
        output = folder.Path;
        data = Path.Combine(output, "data");
        Directory.CreateDirectory(data);
        Dotnet(root, $"build bench/BareWindow -c Release -o \"{Path.Combine(output, "bare")}\"");
        Dotnet(root, $"build src/App -c Debug -o \"{Path.Combine(output, "app")}\"");
        Dotnet(root, $"build src/App -c Debug -p:ReadyToRunOnBuild=false -o \"{Path.Combine(output, "il")}\"");
    }

    [GlobalCleanup]
    public void Cleanup() => folder.Dispose();

    [Benchmark(Baseline = true, Description = "Bare Raylib-cs window, first frame")]
    public void BareWindow() => Run(Path.Combine(output, "bare", "BareWindow"), "");

    [Benchmark(Description = "Game window to the start menu, the run command's build")]
    public void GameWindow() => Run(Path.Combine(output, "app", "RicochetRun"), $"--frames {StartMenuFrame} --fps 0 --data-dir \"{data}\"");

    [Benchmark(Description = "Game window to the start menu, IL only")]
    public void GameWindowIl() => Run(Path.Combine(output, "il", "RicochetRun"), $"--frames {StartMenuFrame} --fps 0 --data-dir \"{data}\"");

    [Benchmark(Description = "Game headless to the start menu, the run command's build")]
    public void GameHeadless() => Run(Path.Combine(output, "app", "RicochetRun"), $"--headless --frames {StartMenuFrame} --data-dir \"{data}\"");

    [Benchmark(Description = "Game headless to the start menu, IL only")]
    public void GameHeadlessIl() => Run(Path.Combine(output, "il", "RicochetRun"), $"--headless --frames {StartMenuFrame} --data-dir \"{data}\"");

    private static void Run(string file, string arguments)
    {
        var info = new ProcessStartInfo(file, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"Could not start {file}.");
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{file} {arguments} exited with {process.ExitCode}.");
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
}
