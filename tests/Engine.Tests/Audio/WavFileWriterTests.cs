/*
 * Sends samples to a WAV writer, first through the mixer's tap and then directly, and checks its
 * counters and the bytes of the finished file.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class WavFileWriterTests
{
    [Fact]
    public void The_mixer_s_tap_gets_its_blocks_as_16_bit_samples_and_full_scale_is_counted_as_clipped()
    {
        using var folder = new TestFolder();
        var path = folder.PathOf("mix.wav");
        var mixer = new AudioMixer();
        using (var wav = WavFileWriter.Create(path, mixer.SampleRate))
        {
            mixer.Tap = wav;
            mixer.Play(AudioClip.Create("tone", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f], mixer.SampleRate), 1f, 1f, false);
            mixer.Mix(new float[3]);
            mixer.Tap = null;
            wav.Mixed([-1.2f, 1f, 0.25f]);
            // Three mixed samples and three direct ones make 6 frames. Both -1.2 and 1 count as
            // clipped, and the peak is held at 1.
            Assert.Equal((6L, 2L, 1f), (wav.Frames, wav.ClippedSamples, wav.Peak));
            wav.Finish();
        }
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(WavFileWriter.HeaderBytes + 12, bytes.Length);
        // Six mono samples of 2 bytes give 12 bytes of data, and 44100 samples a second give 88200
        // bytes.
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        Assert.Equal((44100, 88200), (BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)), BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28))));
        var samples = Enumerable.Range(0, 6).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(WavFileWriter.HeaderBytes + (i * 2)))).ToArray();
        // Samples are scaled by 32767 and rounded: 0.5 gives 16383.5, stored as 16384, and -1.2 is
        // first limited to -1.
        Assert.Equal(new short[] { 16384, 16384, 16384, -32767, 32767, 8192 }, samples);
    }
}
