namespace Content.Levels;

/// <summary>A level file was refused; the message names the file, the object and the field.</summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string message)
        : base(message)
    {
    }

    public LevelFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public LevelFormatException()
    {
    }
}
