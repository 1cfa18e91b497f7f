/*
 * Plays headless runs with an audio file asked for and checks the WAV they leave against the run's
 * own log. Run does the shared work: it starts GameHost in a fresh folder, takes the frame count
 * and sound lines from the captured log, checks the header and decodes the samples. The tests then
 * compare length, loudness and peak with what that run should have played. Run changes the global
 * Log settings and puts the console setting back, so the class belongs to the GameHost collection.
 */
using System.Buffers.Binary;
using App;
using Engine;
using Engine.Audio;

namespace App.Tests;

/// <summary>--audio-file: what the mixer plays, written headless on the game's clock as a WAV file.</summary>
[Collection(nameof(GameHost))]
public sealed class AudioFileRunTests
{
    /// <summary>A headless run writing its sound; returns the file's samples, its header's fields and the frames the run played.</summary>
    private static (short[] Samples, int Rate, int Channels, int Bits, int Frames, List<string> Sounds) Run(RunOptions options)
    {
        using var folder = new TestFolder();
        var wav = Path.Combine(folder.Path, "run.wav");
        var console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            int code;
            int frames;
            List<string> sounds;
            using (var log = new LogCapture())
            {
                code = GameHost.Run(options with { Headless = true, DataDir = Path.Combine(folder.Path, "data"), AudioFile = wav });
                // The frame count is the fifth word of this line: splitting "Headless run ended
                // after 120 ..." at spaces puts "120" at index 4.
                var ended = log.Entries.Select(e => e.Text).Last(t => t.StartsWith("Headless run ended after ", StringComparison.Ordinal));
                frames = int.Parse(ended.Split(' ')[4], System.Globalization.CultureInfo.InvariantCulture);
                sounds = [.. log.Entries.Select(e => e.Text).Where(t => t.StartsWith("Sound at ", StringComparison.Ordinal))];
            }
            Assert.Equal(ExitCodes.Success, code);
            // A finished run must leave no temporary file beside the WAV.
            Assert.False(File.Exists(wav + ".tmp"));
            var bytes = File.ReadAllBytes(wav);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
            // RIFF stores the size of what follows its first 8 bytes, the tag and this field
            // itself, hence the length less 8.
            Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
            // Format 1 is plain PCM, which lets the samples be read below as raw 16-bit integers.
            Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
            Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
            var data = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
            Assert.Equal(bytes.Length - WavFileWriter.HeaderBytes, data);
            // Two bytes a sample; the count equals the number of moments in time only because the
            // tests expect one channel.
            var samples = new short[data / 2];
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(WavFileWriter.HeaderBytes + (i * 2)));
            }
            return (samples, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)), BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)),
                BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)), frames, sounds);
        }
        finally
        {
            Log.ConsoleEnabled = console;
            // Runs before the test folder is disposed, as the data folder lies inside it.
            Log.CloseFile();
        }
    }

    /// <summary>The run's time by its clock: each frame's 1/60 s as the run's recording keeps it (whole microseconds).</summary>
    private static double RunSeconds(int frames) => frames * (double)InputFrame.ToSeconds(InputFrame.ToMicros(1f / 60f));

    [Fact]
    public void The_bot_s_Level01_is_written_as_a_WAV_as_long_as_the_run_and_not_silent_nor_clipped()
    {
        var (samples, rate, channels, bits, frames, sounds) = Run(new RunOptions { Autoplay = true, Levels = 1 });
        // The log says what sounded when: the music from the start, then the level's bricks and coins.
        Assert.StartsWith("Sound at 0.000 s: MusicLoop", sounds[0], StringComparison.Ordinal);
        Assert.Contains(sounds, t => t.Contains(": BrickBreak (", StringComparison.Ordinal));
        Assert.Contains(sounds, t => t.Contains(": CoinChime (", StringComparison.Ordinal));
        Assert.Equal((AudioClips.SampleRate, 1, 16), (rate, channels, bits));
        // A level of some seconds, with the victory's stinger after it.
        Assert.InRange(frames, 300, 3600);
        Assert.Equal(RunSeconds(frames), samples.Length / (double)rate, 3);
        // Tighter than the three decimals above: the count may miss the run's exact length by one
        // and a half samples at most, which leaves room for rounding but not for a lost frame.
        Assert.InRange(Math.Abs(samples.Length - (RunSeconds(frames) * rate)), 0, 1.5);
        double sum = 0;
        var peak = 0;
        foreach (var s in samples)
        {
            sum += s * (double)s;
            // Widened to int first, because Math.Abs of the short -32768 throws.
            peak = Math.Max(peak, Math.Abs((int)s));
        }
        // Divided by full scale, so the threshold below is a share of the loudest possible level:
        // 0.01 is about 328 in sample units.
        var rms = Math.Sqrt(sum / samples.Length) / short.MaxValue;
        Assert.True(rms > 0.01, $"RMS {rms:0.0000}: silent");
        // The limiter holds the mix under full scale.
        Assert.InRange(peak, 1, (int)(AudioMixer.Ceiling * short.MaxValue) + 1);
    }

    [Fact]
    public void A_run_without_sounds_is_a_silent_file_of_the_run_s_length()
    {
        var (samples, rate, _, _, frames, sounds) = Run(new RunOptions { Scene = "engine-demo", Frames = 120 });
        Assert.Empty(sounds);
        Assert.Equal(120, frames);
        Assert.InRange(Math.Abs(samples.Length - (RunSeconds(frames) * rate)), 0, 1.5);
        // Exact zeros are expected, so even faint noise from an idle mixer would fail here.
        Assert.All(samples, s => Assert.Equal(0, s));
    }

    [Fact]
    public void The_help_shows_the_option()
    {
        var output = new StringWriter();
        // The last argument stands in for the game run, so asking for help starts no game.
        Program.Run(["--help"], output, new StringWriter(), _ => ExitCodes.Success);
        Assert.Contains("--audio-file <FILE.wav>", output.ToString(), StringComparison.Ordinal);
    }
}
