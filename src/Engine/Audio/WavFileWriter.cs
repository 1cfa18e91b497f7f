using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// Writes what the mixer plays to a WAV file a person named: 16-bit PCM at the mixer's rate, one channel, streamed
/// through the safe-file layer (a temporary file renamed into place by <see cref="Finish"/>, never a link, pipe or
/// device written through). The header's sizes are filled in at the end. A sample at or beyond full scale is
/// written as full scale and counted in <see cref="ClippedSamples"/>.
/// </summary>
public sealed class WavFileWriter : IAudioTap, IDisposable
{
    public const int HeaderBytes = 44;
    public const int Channels = 1;
    public const int BitsPerSample = 16;

    // A RIFF file's sizes are 32-bit: past this the sound is no longer written (some 13 hours at 44.1 kHz).
    private const long MaxDataBytes = uint.MaxValue - HeaderBytes;

    private readonly SafeFile.NamedFileWriter file;
    private byte[] block = new byte[4096];
    private bool full;

    private WavFileWriter(SafeFile.NamedFileWriter file, int sampleRate)
    {
        this.file = file;
        SampleRate = sampleRate;
    }

    /// <summary>Starts the file at <paramref name="path"/>; throws the safe-file layer's errors naming it.</summary>
    public static WavFileWriter Create(string path, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        var file = SafeFile.BeginNamedFile(path);
        try
        {
            var writer = new WavFileWriter(file, sampleRate);
            file.Write(writer.Header(0));
            return writer;
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    public string Path => file.Path;

    public int SampleRate { get; }

    /// <summary>Sample frames written so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Samples that reached full scale (a clipped mix).</summary>
    public long ClippedSamples { get; private set; }

    /// <summary>The largest absolute sample written, 0..1.</summary>
    public float Peak { get; private set; }

    public double Seconds => (double)Frames / SampleRate;

    public void Mixed(ReadOnlySpan<float> samples)
    {
        if (full || samples.IsEmpty)
        {
            return;
        }
        var bytes = samples.Length * 2;
        if ((Frames * 2) + bytes > MaxDataBytes)
        {
            full = true;
            Log.Warning($"The sound file '{Path}' is full (a WAV file holds at most 4 GB); the rest of the run is not in it.");
            return;
        }
        if (block.Length < bytes)
        {
            block = new byte[bytes];
        }
        var peak = Peak;
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            var a = MathF.Abs(s);
            peak = MathF.Max(peak, MathF.Min(a, 1f));
            if (a >= 1f)
            {
                ClippedSamples++;
            }
            var v = (short)Math.Clamp((int)MathF.Round(s * short.MaxValue), -short.MaxValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(block.AsSpan(i * 2), v);
        }
        Peak = peak;
        file.Write(block.AsSpan(0, bytes));
        Frames += samples.Length;
    }

    /// <summary>Logs each sound with the time it starts at in the file: what the file holds, beside the run's log.</summary>
    public void Started(AudioClip clip, float volume, float pitch)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!full)
        {
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Sound at {Seconds:0.000} s: {clip.name} (volume {volume:0.00}, pitch {pitch:0.00})."));
        }
    }

    /// <summary>Fills in the header's sizes and puts the file in place.</summary>
    public void Finish()
    {
        file.WriteAt(0, Header(Frames * 2));
        file.Commit();
    }

    /// <summary>Without <see cref="Finish"/>: the file is not made.</summary>
    public void Dispose() => file.Dispose();

    private byte[] Header(long dataBytes)
    {
        var h = new byte[HeaderBytes];
        var blockAlign = Channels * BitsPerSample / 8;
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(4), (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(h.AsSpan(8));
        "fmt "u8.CopyTo(h.AsSpan(12));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(22), Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(24), (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(28), (uint)(SampleRate * blockAlign));
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(32), (ushort)blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(34), BitsPerSample);
        "data"u8.CopyTo(h.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(40), (uint)dataBytes);
        return h;
    }
}
