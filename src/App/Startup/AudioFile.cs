using Engine;
using Engine.Audio;
using Engine.Raylib;

namespace App.Startup;

/// <summary>
/// --audio-file: the run's sound into a WAV file. Opened at the boot (a file that cannot be made refuses the start,
/// naming it), fed by the device's mix in a window with sound and else by the mixer run on the game's clock, and put
/// in place at the run's end, also after a failed run.
/// </summary>
internal static class AudioFile
{
    /// <summary>Opens the file; false (with a message naming it) when it cannot be written.</summary>
    public static bool Start(BootState state, string path)
    {
        try
        {
            state.AudioFile = WavFileWriter.Create(path, AudioClips.SampleRate);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"--audio-file '{path}' cannot be written: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Connects the file to the run: the window hears its own mix; headless, the mixer plays on the game's clock
    /// (returned, for the headless loop to advance). Null when there is no file or a window.
    /// </summary>
    public static ClockedAudioOutput? Connect(BootState state, GameWindow? window)
    {
        if (state.AudioFile is not { } file)
        {
            return null;
        }
        if (window is not null)
        {
            window.AudioTap = file;
            return null;
        }
        var clocked = new ClockedAudioOutput();
        clocked.Mixer.Tap = file;
        state.Runtime!.MakeCurrent();
        AudioSystem.Output = clocked;
        return clocked;
    }

    /// <summary>Puts the file in place with what was mixed; a file that cannot be written is told.</summary>
    public static void Finish(BootState state)
    {
        if (state.AudioFile is not { } file)
        {
            return;
        }
        state.AudioFile = null;
        try
        {
            file.Finish();
            var peak = file.Peak > 0f ? $"{20 * Math.Log10(file.Peak):0.0} dBFS" : "silent";
            Log.Info($"Sound written to '{file.Path}': {file.Seconds:0.000} s, peak {peak}, {file.ClippedSamples} clipped samples.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The sound file '{file.Path}' could not be written: {e.Message}");
            Console.Error.WriteLine($"--audio-file '{file.Path}' could not be written: {e.Message}");
        }
        finally
        {
            file.Dispose();
        }
    }
}
