/*
 * Gives damaged recordings, wrong versions and things that are not plain files to the replay code,
 * and checks that they are refused with a message of their own. The damage is cut or copied from
 * one golden recording held in Good, which the helpers clone or slice so that the tests can share
 * it. The byte-level tests call ReplayFile directly and expect an InvalidDataException; the
 * file-level ones go through Replay and expect an exit code and printed text. The last test goes
 * the other way: a link to a good recording must still play.
 */
using App;
using App.Replay;
using CsCheck;

namespace App.Tests;

/// <summary>Damaged and hostile recordings are refused with exit 2 and a message, never a trace, a hang or a huge read.</summary>
[Collection(nameof(GameHost))]
public sealed class ReplayDamageTests
{
    /// <summary>
    /// Must stay above Damaged: static fields are initialised in the order they are written, and
    /// the generators there read its length.
    /// </summary>
    private static readonly byte[] Good = File.ReadAllBytes(ReplayTests.GoldenPath("Level08"));

    /// <summary>What <c>--replay</c> does with <paramref name="path"/>: its exit code and what it printed.</summary>
    private static (int Code, string Output) Replay(string path, string data)
    {
        // One writer takes both normal and error output, so a test finds the message whichever of
        // the two it went to.
        var output = new StringWriter();
        // Forced, so that the golden having been made by another build does not hide the refusal
        // under test.
        var code = ReplayRun.Run(new RunOptions { Headless = true, Replay = path, DataDir = data, Force = true }, output, output);
        return (code, output.ToString());
    }

    /// <summary>A cut (keep the first n bytes) or a flip (one bit) of the good recording.</summary>
    private static readonly Gen<(byte[] Bytes, string What)> Damaged = Gen.OneOf(
        Gen.Int[0, Good.Length - 1].Select(n => (Good[..n], $"cut to {n} bytes")),
        Gen.Select(Gen.Int[0, Good.Length - 1], Gen.Int[0, 7], (at, bit) =>
        {
            // The generator runs for many samples, so the flip goes into a copy; Good itself must
            // stay whole.
            var b = (byte[])Good.Clone();
            // Bit 3 gives the mask 8, and the exclusive or changes that one bit whatever it held.
            b[at] ^= (byte)(1 << bit);
            return (b, $"bit {bit} of byte {at} flipped");
        }),
        Gen.Byte.Array[1, 16].Select(tail => (Good.Concat(tail).ToArray(), $"{tail.Length} bytes added")));

    [Fact]
    public void EveryCutFlipOrAddedTail_IsRefusedSayingWhy_NeverThrowingAnythingElse()
    {
        Damaged.Sample(d =>
        {
            // Catches an exception of whatever type, so that a wrong one, or none, is reported
            // below together with the damage that led to it.
            var e = Record.Exception(() => ReplayFile.FromBytes(d.Bytes));
            Assert.True(e is InvalidDataException { Message.Length: > 10 }, $"{d.What}: {e?.GetType().Name ?? "read as a recording"} {e?.Message}");
        }, iter: 3000, threads: 1, seed: "0N0XIzNsQ0R1");
    }

    /// <summary>The good recording with one part of its header changed: the mark and version (8 bytes, then 1), the content's length (4).</summary>
    private static byte[] WithHeader(int at, int value)
    {
        var b = (byte[])Good.Clone();
        // The version at offset 8 is a single byte; writing four there would also overwrite the
        // start of the length that follows at offset 9.
        if (at == 8)
        {
            b[at] = (byte)value;
        }
        else
        {
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(at), value);
        }
        return b;
    }

    /// <summary>
    /// The file is 45 bytes longer than its content. For a file of 1045 bytes the content is 1000:
    /// announcing 1001 (length - 44) reads as cut short, announcing 999 (length - 46) as too long.
    /// </summary>
    public static TheoryData<string, string> Headers => new()
    {
        { "a newer format", "it is a recording of format 4; this build reads format 3." },
        { "the previous format", "it is a recording of an older format (2); this build reads format 3: record the run again." },
        { "the first format", "it is a recording of an older format (1, without a checksum); this build reads format 3: record the run again." },
        { "a longer length announced", $"it is cut short: the header announces {Good.Length - 44} bytes of content, the file holds {Good.Length - 45}." },
        { "a shorter length announced", $"it is longer than it should be: the header announces {Good.Length - 46} bytes of content, the file holds {Good.Length - 45}." },
        { "only the mark and the version", "it is cut short: 9 bytes, less than the recording's header." },
        { "only the mark", "it is not a Ricochet Run recording (it does not start with the recording's mark)." },
    };

    /// <summary>Each check of the header says what it found, whatever the checks after it would say, also where only the start time is read.</summary>
    [Theory]
    [MemberData(nameof(Headers))]
    public void Each_check_of_the_header_refuses_its_own_fault_saying_so(string damage, string message)
    {
        // The names must match those in Headers: one that matches no arm falls to the last and is
        // cut to 8 bytes.
        var bytes = damage switch
        {
            "a newer format" => WithHeader(8, 4),
            "the previous format" => WithHeader(8, 2),
            "the first format" => WithHeader(8, 1),
            "a longer length announced" => WithHeader(9, Good.Length - 44),
            "a shorter length announced" => WithHeader(9, Good.Length - 46),
            "only the mark and the version" => Good[..9],
            _ => Good[..8],
        };
        Assert.Equal(message, Assert.Throws<InvalidDataException>(() => ReplayFile.FromBytes(bytes)).Message);
        // Reading the start time alone must make the same header checks and use the same words as
        // reading the whole recording.
        Assert.Equal(message, Assert.Throws<InvalidDataException>(() => ReplayFile.WallStartOf(bytes)).Message);
    }

    [Fact]
    public void The_start_time_is_read_only_from_an_undamaged_recording()
    {
        Assert.Equal(ReplayFile.FromBytes(Good).WallStart, ReplayFile.WallStartOf(Good));
        // The header stays whole and only the last byte changes, so this shows that the start time
        // is not handed out before the checksum has been compared.
        var flipped = Flip(Good, Good.Length - 1);
        Assert.Equal("it is damaged: its content does not match its checksum.", Assert.Throws<InvalidDataException>(() => ReplayFile.WallStartOf(flipped)).Message);
    }

    public static TheoryData<string> Cases => new()
    {
        "cut by 1 byte", "cut by 4 bytes", "cut to 70 %", "a payload byte flipped", "the older format", "empty", "missing",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ADamagedRecording_GivesExit2AndAMessage_NotATrace(string damage)
    {
        using var folder = new TestFolder();
        var path = folder.PathOf("run.replay");
        // Both "empty" and "missing" fall to the last arm with no bytes; they differ below, where
        // "missing" writes no file at all.
        var bytes = damage switch
        {
            "cut by 1 byte" => Good[..^1],
            "cut by 4 bytes" => Good[..^4],
            "cut to 70 %" => Good[..(Good.Length * 7 / 10)],
            "a payload byte flipped" => Flip(Good, Good.Length / 2),
            "the older format" => [.. "RRREPLAY"u8, 1, 0x78, 0xda],
            _ => [],
        };
        if (damage != "missing")
        {
            File.WriteAllBytes(path, bytes);
        }
        // The data folder is named but not created here, so its absence at the end shows that the
        // refusal came before any play.
        var (code, output) = Replay(path, folder.PathOf("data"));
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.StartsWith($"Cannot replay '{path}': it ", output, StringComparison.Ordinal);
        // A printed stack trace would hold lines of this form for the program's own methods.
        Assert.DoesNotContain(" at App.", output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(folder.PathOf("data")), "nothing was played");
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var b = (byte[])bytes.Clone();
        // Changes one bit, so the byte is sure to differ from what it was.
        b[at] ^= 0x10;
        return b;
    }

    public static TheoryData<string, string> Entries => new()
    {
        { "pipe", "is a named pipe" },
        { "link to /dev/zero", "is a device" },
        { "directory", "is a directory" },
        { "too large", "over the limit" },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public async Task AnythingButAPlainFileOfASaneSize_IsRefusedBeforeReading(string entry, string message)
    {
        using var folder = new TestFolder();
        var path = folder.PathOf("run.replay");
        switch (entry)
        {
            case "pipe":
                // 0x1A4 is 644 in octal, which C# cannot write as a literal: the owner reads and
                // writes, others read. mkfifo returns 0 when the pipe was made.
                Assert.Equal(0, MkFifo(path, 0x1A4));
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "directory":
                Directory.CreateDirectory(path);
                break;
            default:
                using (var f = File.Create(path))
                {
                    // Sets the length to one byte over the limit without writing any content.
                    f.SetLength(ReplayFile.MaxFileBytes + 1);
                }
                break;
        }
        // Opening a pipe that has no writer blocks, and /dev/zero has no end, so the call runs on
        // another thread and a hang fails the test after 30 seconds instead of stalling it.
        var run = Task.Run(() => Replay(path, folder.PathOf("data")));
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30))) == run, $"--replay on a {entry} did not return");
        var (code, output) = await run;
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains(message, output, StringComparison.Ordinal);
    }

    [Fact]
    public void ALinkToARecording_IsFollowed()
    {
        using var folder = new TestFolder();
        var target = folder.PathOf("kept.replay");
        File.WriteAllBytes(target, Good);
        var link = folder.PathOf("latest.replay");
        File.CreateSymbolicLink(link, target);
        // The refusal of a link to a device must come from what it points at, not from its being a
        // link.
        var (code, output) = Replay(link, folder.PathOf("data"));
        Assert.True(code == ExitCodes.Success, output);
    }

    // A plain import: the test projects compile no unsafe code, which the generated form needs.
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MkFifo(string path, int mode);
}
