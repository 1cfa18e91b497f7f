namespace Engine.Json;

/// <summary>JSON text that <see cref="JsonUtility"/> refuses; the message names the problem and where it is.</summary>
public sealed class JsonUtilityException : FormatException
{
    public JsonUtilityException()
    {
    }

    public JsonUtilityException(string message)
        : base(message)
    {
    }

    public JsonUtilityException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
