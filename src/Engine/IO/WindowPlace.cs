namespace Engine;

/// <summary>
/// Where the desktop window is and how large, in the desktop's coordinates: the top-left corner of its content and
/// its content size. <see cref="Fullscreen"/> keeps the windowed place to come back to.
/// </summary>
public sealed record WindowPlace
{
    public int X { get; init; }

    public int Y { get; init; }

    public int Width { get; init; }

    public int Height { get; init; }

    public bool Fullscreen { get; init; }
}
