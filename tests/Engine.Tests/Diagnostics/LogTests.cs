/*
 * Exercises the process-wide log: its tag handling, and its file from opening through numbering,
 * failing writes and the size cap to planted entries. Most file tests follow one path: open a file
 * in a temporary folder, log lines, close it and read it back. File, levels and cap are static, so
 * a test that changes them restores them in a finally block. Lines from other tests may land in
 * the same file, so assertions search for a test's own text instead of comparing whole files.
 */
namespace Engine.Tests.Diagnostics;

public sealed class LogTests
{
    /// <summary>
    /// A bare &lt; and a tag that is not known stay as they are, so ordinary text with angle
    /// brackets is not damaged.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>Level</b> <color=#ff8800>3</color> <size=20>big</size>", "Level 3 big")]
    [InlineData("a < b and <unknown>", "a < b and <unknown>")]
    public void StripTags_RemovesRichTextTagsOnly(string text, string expected) =>
        Assert.Equal(expected, Log.StripTags(text));

    [Fact]
    public void ToAnsi_TurnsBoldAndColoursIntoEscapes_RestoringTheOuterColour()
    {
        // Closing the inner colour writes the outer one again (#ff8800 is 255;136;0), because a
        // terminal does not remember the colour before. Closing the outermost one writes 39, the
        // default colour, and 22 ends bold.
        Assert.Equal(
            "\u001b[1mHi\u001b[22m \u001b[38;2;255;136;0mA\u001b[38;2;0;255;0mB\u001b[38;2;255;136;0mC\u001b[39m",
            Log.ToAnsi("<b>Hi</b> <color=#ff8800>A<color=#00ff00>B</color>C</color>"));
        // A named colour uses its short code, 31 for red, instead of the three-number form.
        Assert.Equal("\u001b[31mred\u001b[39m", Log.ToAnsi("<color=red>red</color>"));
    }

    [Fact]
    public void Lines_written_before_the_first_file_opens_go_into_it_and_later_ones_without_a_file_do_not()
    {
        using var folder = new TestFolder();
        var first = folder.PathOf("first.txt");
        var second = folder.PathOf("second.txt");
        try
        {
            // An earlier test may have left a file open, and then the next lines would go there
            // instead of being kept.
            Log.CloseFile();
            // Keeping lines has to be asked for again here, since another test in this process may
            // already have opened a file.
            Log.KeepLinesForNextFile();
            Log.Info("said while the boot was opening the log");
            // The file's level applies to kept lines too, so this one must be missing from the
            // first file.
            Log.Debug("below the file's level");
            Log.OpenFile(first);
            Log.Info("said with the file open");
            Log.CloseFile();
            // The first OpenFile used up the request to keep lines, so this line must not turn up
            // in the second file.
            Log.Info("said between two runs");
            Log.OpenFile(second);
            Log.CloseFile();
            var lines = File.ReadAllLines(first);
            Assert.Contains(lines, l => l.EndsWith("[info] said while the boot was opening the log", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Contains("below the file's level", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.EndsWith("said with the file open", StringComparison.Ordinal));
            Assert.DoesNotContain(File.ReadAllLines(second), l => l.Contains("between two runs", StringComparison.Ordinal));
        }
        finally
        {
            Log.CloseFile();
        }
    }

    [Fact]
    public void OpenFile_WritesFromTheFileLevelUpWithTagsStripped()
    {
        using var folder = new TestFolder();
        // A folder that is not there yet: opening the log makes it.
        var dir = folder.PathOf("logs");
        var path = Path.Combine(dir, "log.txt");
        try
        {
            Log.OpenFile(path);
            // The [debug] in the text plays no part; the line is dropped because its level is
            // below the file's.
            Log.Debug("[debug] Haptic: LightImpact");
            Log.Warning("<color=#ff0000>hot</color> <b>stuff</b>");
            // Changing the level takes effect on the file that is already open.
            Log.FileLevel = LogLevel.Debug;
            Log.Debug("debug line");
            Log.CloseFile();
            Log.Info("after close");
            var lines = File.ReadAllLines(path);
            Assert.DoesNotContain(lines, l => l.Contains("Haptic", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.EndsWith("[debug] debug line", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.EndsWith("[warning] hot stuff", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Contains("after close", StringComparison.Ordinal));
        }
        finally
        {
            Log.FileLevel = LogLevel.Info;
            Log.CloseFile();
        }
    }

    [Fact]
    public void OpenFile_KeepsThePreviousRunsAsNumberedFiles_DroppingTheOldest()
    {
        using var folder = new TestFolder();
        var dir = folder.Path;
        var path = Path.Combine(dir, "log.txt");
        try
        {
            // The current file and KeptFiles numbered ones hold KeptFiles + 1 runs, so one run
            // more forces the oldest out. If KeptFiles were 3, five runs would leave run 5 in
            // log.txt, runs 4 to 2 in the numbered files, and run 1 gone.
            for (var run = 1; run <= Log.KeptFiles + 2; run++)
            {
                Log.OpenFile(path);
                Log.Info($"run {run}");
                Log.CloseFile();
            }
            var last = Log.KeptFiles + 2;
            // Other tests' lines may land in the files too (the log is process-wide): look for this test's.
            string Run(string file) => Assert.Single(File.ReadAllLines(file), l => l.Contains("] run ", StringComparison.Ordinal))[^5..].Trim();
            Assert.Equal($"run {last}", Run(path));
            for (var n = 1; n <= Log.KeptFiles; n++)
            {
                // Number 1 is the newest of the earlier runs, and higher numbers go further back.
                Assert.Equal($"run {last - n}", Run(Log.Numbered(path, n)));
            }
            Assert.False(File.Exists(Log.Numbered(path, Log.KeptFiles + 1)));
        }
        finally
        {
            Log.CloseFile();
        }
    }

    [Fact]
    public void AFailingWrite_IsDroppedWithOneLineToStandardError_AndTheFileResumesWhenItCan()
    {
        using var folder = new TestFolder();
        var dir = folder.Path;
        var path = Path.Combine(dir, "log.txt");
        var stderr = new StringWriter();
        var previous = Console.Error;
        try
        {
            // The log is process-wide: other tests' lines may land in the file too; this test's carry a mark.
            var mark = Guid.NewGuid().ToString("N");
            Log.OpenFile(path);
            Log.Info($"{mark} before");
            Console.SetError(stderr);
            // The fault hits writes to this path alone; returning null lets other operations
            // through, and disposing it makes the disk work again.
            using (FileFaults.Inject((op, p) => op == FileOperation.Write && p == path ? FileFaults.DiskFull(p) : null))
            {
                Log.Info($"{mark} lost 1");
                Log.Info($"{mark} lost 2");
                Log.Info($"{mark} lost 3");
            }
            Log.Info($"{mark} after");
            // Standard error is restored before the assertions, so that their own output is not
            // captured.
            Console.SetError(previous);
            var lines = File.ReadAllLines(path).Where(l => l.Contains(mark, StringComparison.Ordinal));
            // Cuts off what stands before the message, up to the first "] ". The three lost lines
            // must not be written later either.
            Assert.Equal([$"{mark} before", $"{mark} after"], lines.Select(l => l[(l.IndexOf("] ", StringComparison.Ordinal) + 2)..]));
            // Three writes failed, yet a single complaint is expected, so a full disk does not
            // flood standard error.
            var complaint = Assert.Single(stderr.ToString().Split('\n'), l => l.StartsWith("Log: writing to", StringComparison.Ordinal));
            Assert.Contains("No space left on device", complaint, StringComparison.Ordinal);
        }
        finally
        {
            Console.SetError(previous);
            Log.CloseFile();
        }
    }

    [Fact]
    public void TheFileStopsAtItsCap_WithALastLineSayingSo()
    {
        using var folder = new TestFolder();
        var dir = folder.Path;
        var path = Path.Combine(dir, "log.txt");
        var cap = Log.MaxFileBytes;
        try
        {
            Log.MaxFileBytes = 4096;
            Log.OpenFile(path);
            // 500 lines of at least 22 characters come to more than 11000 bytes, well past the
            // cap.
            for (var i = 0; i < 500; i++)
            {
                Log.Info($"line {i} of a chatty run");
            }
            Log.CloseFile();
            // The lower bound shows that lines were written until near the cap; the 200 bytes
            // above it leave room for the closing line.
            Assert.InRange(new FileInfo(path).Length, 3000, 4096 + 200);
            Assert.Contains("cap of 4096 bytes", File.ReadAllLines(path)[^1], StringComparison.Ordinal);
        }
        finally
        {
            Log.MaxFileBytes = cap;
            Log.CloseFile();
        }
    }

    [IO.UnixTheory]
    [MemberData(nameof(IO.Planted.All), MemberType = typeof(IO.Planted))]
    public void APlantedEntryInTheLogsPlace_IsMovedAsideAndANewLogStarted(IO.Plant kind)
    {
        using var folder = new TestFolder();
        var dir = folder.Path;
        var path = Path.Combine(dir, "data", "log.txt");
        try
        {
            // The planted entry stands where the log belongs, and its target lies outside the data
            // folder.
            var planted = IO.Planted.At(kind, path, Path.Combine(dir, "outside"));
            IO.Planted.NeverBlocks(() => Log.OpenFile(path));
            Log.Info("fresh");
            Log.CloseFile();
            // Checked after a line was logged and the file closed, so a write that went through
            // the entry would show.
            planted.AssertTargetUntouched();
            Assert.Equal(FileKind.Regular, SafeFile.Inspect(path));
            var lines = File.ReadAllLines(path);
            Assert.Contains(lines, l => l.Contains($"moved to '{path}.refused'", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.EndsWith("fresh", StringComparison.Ordinal));
            // The refused entry is kept under its new name, not deleted.
            Assert.NotEqual(FileKind.Missing, SafeFile.Inspect(path + ".refused"));
        }
        finally
        {
            Log.CloseFile();
        }
    }
}
