namespace Engine;

/// <summary>
/// Gamepad buttons by their place on a common pad: <see cref="A"/> is the bottom face button, <see cref="B"/> the
/// right one, <see cref="Start"/> the right middle button; the d-pad directions are buttons too.
/// </summary>
public enum PadButton
{
    A,
    B,
    X,
    Y,
    Start,
    Back,
    Up,
    Down,
    Left,
    Right,
    LeftShoulder,
    RightShoulder,
}
