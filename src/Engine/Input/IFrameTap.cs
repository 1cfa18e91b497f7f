namespace Engine;

/// <summary>
/// Sits at the start of every frame, around the input source: a recorder keeps what the source reported and the
/// frame time, a replay feeds a recorded frame back instead. Set on <see cref="Runtime.FrameTap"/>.
/// </summary>
public interface IFrameTap
{
    /// <summary>Before the input source is read; returns the frame time to run (the recorded one in a replay).</summary>
    float BeginFrame(Runtime runtime, float deltaSeconds);

    /// <summary>Right after the input source captured the frame, before any component reads it.</summary>
    void InputCaptured(Runtime runtime);
}
