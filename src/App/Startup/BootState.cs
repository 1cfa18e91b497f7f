using Engine;

namespace App.Startup;

/// <summary>What the start's stages made, for the run and for its end.</summary>
internal sealed class BootState
{
    public DataFolderLock? FolderLock;
    public Runtime? Runtime;
    public Replay.RunRecording? Recording;

    /// <summary>The sound file of --audio-file, put in place at the run's end.</summary>
    public Engine.Audio.WavFileWriter? AudioFile;

    /// <summary>Where the start profile is being recorded, and for which kind of run; written at the run's end.</summary>
    public (string Folder, bool Headless)? Profile;

    /// <summary>Why the start was refused, when another run holds the data folder.</summary>
    public string? InUse;

    /// <summary>Why the data folder could not be locked, when the run plays without the lock.</summary>
    public string? LockProblem;
}
