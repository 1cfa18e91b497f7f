/*
 * Covers the command line from argument parsing to the exit code of a run. The parsing tests go
 * through the Parse helper, which turns arguments into RunOptions or an error count, while Check
 * is called directly for rules that span several options. The last two tests call GameHost.Run in
 * this process with a temporary data folder and read the result from the exit code and log.txt.
 */
using App;

namespace Game.Tests.App;

// Runs of the host share the process-wide log file; they must not overlap.
[Collection(nameof(GameHost))]
public sealed class CommandLineTests
{
    /// <summary>
    /// On a parse error Read is not called: Options is null and Help is false, whatever the
    /// arguments were. Callers look at Errors first or expect valid input.
    /// </summary>
    private static (RunOptions? Options, int Errors, bool Help) Parse(params string[] args)
    {
        var cli = new AppCommandLine();
        var parsed = cli.Root.Parse(args);
        return parsed.Errors.Count > 0 ? (null, parsed.Errors.Count, false) : (cli.Read(parsed), 0, AppCommandLine.IsHelp(parsed));
    }

    [Fact]
    public void Options_AreRead_WithPortraitDefaults()
    {
        var (o, errors, _) = Parse("--headless", "--frames", "120", "--data-dir", "/tmp/x", "--seed", "42", "--scene", "engine-demo");
        Assert.Equal(0, errors);
        Assert.True(o!.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(42, o.Seed);
        Assert.Equal("engine-demo", o.Scene);
        Assert.Equal(540, o.Width);
        Assert.Equal(960, o.Height);

        // With no arguments the optional values stay null, so "not given" differs from a given
        // zero, as --msaa 0 shows below.
        var (d, _, _) = Parse();
        Assert.False(d!.Headless);
        Assert.Null(d.Frames);
        Assert.Null(d.Scene);
        Assert.Null(d.Msaa);
        Assert.Equal(0, Parse("--msaa", "0").Options!.Msaa);
        Assert.Equal(4, Parse("--msaa", "4").Options!.Msaa);
    }

    /// <summary>
    /// Each row must fail in the parser itself, before any options are built. For --msaa, 2 is
    /// refused although 0 and 4 are accepted above.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "-1")]
    [InlineData("--width", "0")]
    [InlineData("--fps", "-5")]
    [InlineData("--msaa", "2")]
    public void BadArguments_AreErrors(params string[] args) => Assert.True(Parse(args).Errors > 0);

    [Fact]
    public void Help_IsRecognised()
    {
        Assert.True(Parse("--help").Help);
        Assert.False(Parse("--headless").Help);
    }

    [Fact]
    public void Screenshot_NeedsFrames_AndAWindow()
    {
        // Check returns null when the options fit together. The first case lacks Frames, the
        // second has them but is headless, and the third has frames and a window.
        Assert.NotNull(AppCommandLine.Check(new RunOptions { Screenshot = "a.png" }));
        Assert.NotNull(AppCommandLine.Check(new RunOptions { Screenshot = "a.png", Frames = 3, Headless = true }));
        Assert.Null(AppCommandLine.Check(new RunOptions { Screenshot = "a.png", Frames = 3 }));
    }

    private sealed class Throws : Engine.Component
    {
        protected override void Update() => throw new InvalidOperationException("broken on purpose");
    }

    [Fact]
    public void HeadlessRun_FailsWithExitOne_WhenAComponentThrows()
    {
        var dir = Directory.CreateTempSubdirectory("rr-cli-").FullName;
        // The console switch is static, so its value is kept here and put back in the finally
        // block for the tests that follow.
        var console = Engine.Log.ConsoleEnabled;
        Engine.Log.ConsoleEnabled = false;
        try
        {
            // The scene is registered as "Tests/broken" and asked for as "broken", the part after
            // the slash.
            void AddBroken(Engine.Runtime rt) =>
                rt.Scenes.Register(new Engine.SceneDefinition("Tests/broken", _ => new Engine.Entity("Broken").AddComponent<Throws>()));
            var code = GameHost.Run(new RunOptions { Headless = true, Frames = 3, DataDir = dir, Scene = "broken" }, AddBroken);
            Assert.Equal(ExitCodes.Failure, code);
            Assert.Contains("broken on purpose", File.ReadAllText(Path.Combine(dir, "log.txt")));
        }
        finally
        {
            Engine.Log.ConsoleEnabled = console;
            // The log lives in the folder about to be deleted, and Windows refuses to delete a
            // file that is still open.
            Engine.Log.CloseFile();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void HeadlessRun_LoadsTheNamedScene_AndRefusesUnknownOnes()
    {
        var dir = Directory.CreateTempSubdirectory("rr-cli-").FullName;
        try
        {
            Assert.Equal(ExitCodes.Success, GameHost.Run(new RunOptions { Headless = true, Frames = 30, DataDir = dir, Scene = "engine-demo", Seed = 3 }));
            Assert.True(File.Exists(Path.Combine(dir, "log.txt")));
            // An unknown scene gives BadArguments, not Failure, which the test above expects for a
            // scene that loads and then throws.
            Assert.Equal(ExitCodes.BadArguments, GameHost.Run(new RunOptions { Headless = true, Frames = 1, DataDir = dir, Scene = "no-such-scene" }));
        }
        finally
        {
            Engine.Log.CloseFile();
            Directory.Delete(dir, recursive: true);
        }
    }
}
