/*
 * Exercises the command line from parsing through to finished headless runs. The lighter tests
 * turn arguments into options through a shared helper, or pass hand-built options to the rule
 * check, which answers null for an acceptable combination and a message otherwise. The tests of
 * messages and of the version go through the program's entry method with a substitute for the
 * host, so they can prove that nothing was started. The last two tests run the real host in a
 * temporary data folder, and must close the shared log file before that folder is disposed.
 */
using System.Reflection;
using App;

namespace App.Tests;

// Runs of the host share the process-wide log file; they must not overlap.
[Collection(nameof(GameHost))]
public sealed class CommandLineTests
{
    /// <summary>
    /// Builds a new parser for each call and reads options only when parsing found no errors. On
    /// failure the options are null and Help is false, so a caller must expect success before using
    /// `!` on the options.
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

        // An empty command line must parse too. Frames, Scene and Msaa stay null when not given,
        // which keeps "not given" apart from a real zero: `--msaa 0` below yields 0, not null.
        var (d, _, _) = Parse();
        Assert.False(d!.Headless);
        Assert.Null(d.Frames);
        Assert.Null(d.Scene);
        Assert.Null(d.Msaa);
        Assert.Equal(0, Parse("--msaa", "0").Options!.Msaa);
        Assert.Equal(4, Parse("--msaa", "4").Options!.Msaa);
    }

    /// <summary>
    /// Each row needs at least one parse error, whatever its text. The rows cover an unknown name,
    /// a value that is no number, and numbers outside the accepted range; 2 is refused for `--msaa`
    /// although 0 and 4 are accepted.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "-1")]
    [InlineData("--width", "0")]
    [InlineData("--fps", "-5")]
    [InlineData("--msaa", "2")]
    public void BadArguments_AreErrors(params string[] args) => Assert.True(Parse(args).Errors > 0);

    /// <summary>
    /// The first string of a row is the expected message and the rest become the arguments. The
    /// match is by substring, so the `--bogus` row only asks that the error names the option. The
    /// rows with `/dev/full` need a system where that device exists.
    /// </summary>
    [Theory]
    [InlineData("--levels takes a whole number (got 'abc')", "--autoplay", "--levels", "abc")]
    [InlineData("--frames takes a whole number (got 'abc')", "--frames", "abc")]
    [InlineData("--seed takes a whole number (got '1.5')", "--seed", "1.5")]
    [InlineData("--width takes a whole number (got 'wide')", "--width", "wide")]
    [InlineData("--levels must be 1 or more", "--autoplay", "--levels", "0")]
    [InlineData("--seeds must be between 1 and 10000. (got 2147483647)", "--balance", "--seeds", "2147483647")]
    [InlineData("--seeds must be between 1 and 10000. (got 0)", "--balance", "--seeds", "0")]
    [InlineData("--screenshot needs a value (FILE)", "--screenshot", "", "--frames", "3")]
    [InlineData("--data-dir needs a value (DIR)", "--headless", "--data-dir", "")]
    [InlineData("--data-dir needs a value (DIR)", "--headless", "--data-dir", " ")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--screenshot '/dev/full' is a device", "--screenshot", "/dev/full", "--frames", "3")]
    [InlineData("--screenshot '/' is a directory", "--screenshot", "/", "--frames", "3")]
    [InlineData("--audio-file '/dev/full' is a device", "--headless", "--audio-file", "/dev/full")]
    [InlineData("--audio-file '/' is a directory", "--headless", "--audio-file", "/")]
    [InlineData("--audio-file '/no/such/folder/run.wav' cannot be written: the folder '/no/such/folder' does not exist", "--headless", "--audio-file", "/no/such/folder/run.wav")]
    [InlineData("--audio-file needs a value (FILE.wav)", "--headless", "--audio-file", "")]
    public void BadArguments_ExitWithTwo_AndAPlainMessage_BeforeAnythingRuns(string message, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var ran = false;

        // The lambda stands in for the host. If bad arguments got past the checks, it would set
        // `ran` and return success, failing both assertions that follow.
        var code = Program.Run(args, output, error, _ => { ran = true; return ExitCodes.Success; });

        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.False(ran);
        var text = error.ToString();
        Assert.Contains(message, text, StringComparison.Ordinal);
        // An exception's type name or the "   at " that begins a stack trace line would show that
        // a raw exception had reached the user.
        Assert.DoesNotContain("System.", text, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Version_PrintsTheVersionAndExitsWithZero_WithoutRunning()
    {
        var output = new StringWriter();
        var ran = false;

        var code = Program.Run(["--version"], output, new StringWriter(), _ => { ran = true; return ExitCodes.Success; });

        Assert.Equal(ExitCodes.Success, code);
        Assert.False(ran);
        // The printed text must equal the assembly's informational version exactly, apart from
        // surrounding white space. The project version is compared as a prefix because the
        // informational version can carry a suffix after it.
        var version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        Assert.Equal(version, output.ToString().Trim());
        Assert.StartsWith(VersionTests.ProjectVersion, version, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_IsRecognised()
    {
        // Since the helper gives false on any parse error, this also proves that `--help` alone
        // parses cleanly.
        Assert.True(Parse("--help").Help);
        Assert.False(Parse("--headless").Help);
    }

    [Fact]
    public void The_editor_opens_landscape_unless_a_size_is_given_and_watch_needs_a_scene()
    {
        var (o, _, _) = Parse("--edit", "Level04");
        Assert.Equal(Content.Editor.EditorSession.Resolve("Level04", Content.Levels.ContentFolder.Resolve(null)), o!.Edit);
        Assert.Equal((RunOptions.EditorWidth, RunOptions.EditorHeight), (o.Width, o.Height));
        // Giving one dimension replaces just that one: the width becomes 900 while the height
        // keeps the editor's default.
        var sized = Parse("--edit", "new", "--width", "900").Options!;
        Assert.Equal((900, RunOptions.EditorHeight), (sized.Width, sized.Height));
        Assert.NotNull(AppCommandLine.Check(new RunOptions { Watch = true }));
        Assert.Null(AppCommandLine.Check(new RunOptions { Watch = true, Scene = "Level04" }));
        Assert.NotNull(AppCommandLine.Check(new RunOptions { Edit = "new", Scene = "Level04" }));
        Assert.NotNull(AppCommandLine.Check(new RunOptions { Edit = "new", Autoplay = true }));
        // The temporary folder is used because it is a path that exists and is a folder, not a
        // level file.
        Assert.Contains("is a folder", AppCommandLine.Check(new RunOptions { Edit = Path.GetTempPath() }), StringComparison.Ordinal);
    }

    /// <summary>
    /// Every path is made absolute as it is read, in the parser and in the common start's scan alike: the boot
    /// resolves them on a thread of its own while the window opens, and the working directory must not matter then.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", "rel/data")]
    [InlineData("--data-dir", "../up")]
    [InlineData("--screenshot", "shot.png")]
    [InlineData("--audio-file", "run.wav")]
    [InlineData("--replay", "runs/a.replay")]
    [InlineData("--edit", "my/level.json")]
    [InlineData("--edit", "level.json")]
    [InlineData("--content", "my-content")]
    [InlineData("--scene", "draft.json", "--watch")]
    public void A_relative_path_on_the_command_line_is_absolute_in_the_options(params string[] args)
    {
        // A row must hold the option first and its path second, since both are picked by position;
        // `--watch` may follow.
        var given = args[1];
        var (o, errors, _) = Parse(args);
        Assert.Equal(0, errors);
        var read = args[0] switch
        {
            "--data-dir" => o!.DataDir,
            "--screenshot" => o!.Screenshot,
            "--audio-file" => o!.AudioFile,
            "--replay" => o!.Replay,
            "--content" => o!.Content,
            "--scene" => o!.Scene,
            _ => o!.Edit,
        };
        // The expected path is worked out independently from the current directory. GetFullPath
        // also folds `..`, so with `/a/b` as working directory `../up` must be read as `/a/up`.
        Assert.Equal(Path.GetFullPath(Path.Combine(Directory.GetCurrentDirectory(), given)), read);
        Assert.True(Path.IsPathFullyQualified(read!));
        // The early scan has to agree with the full parser on the data folder, or the two would
        // use different places.
        if (args[0] == "--data-dir")
        {
            Assert.Equal(read, WindowFirst.Plan(args)!.DataDir);
        }
    }

    [Fact]
    public void Screenshot_NeedsFrames_AndAWindow()
    {
        Assert.NotNull(AppCommandLine.Check(new RunOptions { Screenshot = "a.png" }));
        Assert.NotNull(AppCommandLine.Check(new RunOptions { Screenshot = "a.png", Frames = 3, Headless = true }));
        Assert.Null(AppCommandLine.Check(new RunOptions { Screenshot = "a.png", Frames = 3 }));

        // Only a plain file or a new name is written over: a link in its place is named, not followed.
        using var folder = new TestFolder();
        var existing = folder.PathOf("old.png");
        File.WriteAllText(existing, "png");
        // Accepting the plain file first shows that the refusal below comes from the link itself,
        // as the link points to this same file.
        Assert.Null(AppCommandLine.Check(new RunOptions { Screenshot = existing, Frames = 3 }));
        var link = folder.PathOf("link.png");
        File.CreateSymbolicLink(link, existing);
        Assert.Equal($"--screenshot '{link}' is a symbolic link; name a plain file or a new one.",
            AppCommandLine.Check(new RunOptions { Screenshot = link, Frames = 3 }));
    }

    /// <summary>
    /// Fails on its first update with a text distinctive enough to be searched for in the log.
    /// </summary>
    private sealed class Throws : Engine.Component
    {
        protected override void Update() => throw new InvalidOperationException("broken on purpose");
    }

    [Fact]
    public void HeadlessRun_FailsWithExitOne_WhenAComponentThrows()
    {
        // Declared outside the `try`, so the folder is disposed after the `finally` has closed the
        // log file inside it.
        using var folder = new TestFolder();
        var dir = folder.Path;
        // The console switch is static, so its earlier value is kept and put back for the tests
        // that follow.
        var console = Engine.Log.ConsoleEnabled;
        Engine.Log.ConsoleEnabled = false;
        try
        {
            // Handed to the host so that the scene is registered before it is looked up. It is
            // registered as "Tests/broken" but requested as "broken", so the run also depends on
            // lookup by the last part of the name.
            void AddBroken(Engine.Runtime rt) =>
                rt.Scenes.Register(new Engine.SceneDefinition("Tests/broken", _ => new Engine.Entity("Broken").AddComponent<Throws>()));
            var code = GameHost.Run(new RunOptions { Headless = true, Frames = 3, DataDir = dir, Scene = "broken" }, AddBroken);
            Assert.Equal(ExitCodes.Failure, code);
            Assert.Contains("broken on purpose", File.ReadAllText(Path.Combine(dir, "log.txt")));
        }
        finally
        {
            Engine.Log.ConsoleEnabled = console;
            Engine.Log.CloseFile();
        }
    }

    [Fact]
    public void HeadlessRun_LoadsTheNamedScene_AndRefusesUnknownOnes()
    {
        using var folder = new TestFolder();
        var dir = folder.Path;
        try
        {
            Assert.Equal(ExitCodes.Success, GameHost.Run(new RunOptions { Headless = true, Frames = 30, DataDir = dir, Scene = "engine-demo", Seed = 3 }));
            // Checked before the second run, so the log file must come from the successful one.
            Assert.True(File.Exists(Path.Combine(dir, "log.txt")));
            // An unknown scene name is well-formed for the parser, so the host itself has to
            // refuse it, with the same exit code as bad arguments.
            Assert.Equal(ExitCodes.BadArguments, GameHost.Run(new RunOptions { Headless = true, Frames = 1, DataDir = dir, Scene = "no-such-scene" }));
        }
        finally
        {
            Engine.Log.CloseFile();
        }
    }
}
