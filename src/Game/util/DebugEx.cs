using Engine;

namespace Kernel;

/// <summary>Shortcuts to the engine log.</summary>
public static class DebugEx
{
    /// <summary>Logs each argument as its own entry, in order.</summary>
    public static void Trace(params object?[] args)
    {
        foreach (var a in args)
        {
            Log.Info(a?.ToString() ?? "null");
        }
    }

    /// <summary>Logs the value, or "message: value".</summary>
    public static void Print(object? value, string? message = null)
    {
        if (string.IsNullOrEmpty(message))
        {
            Log.Info(value?.ToString() ?? "null");
            return;
        }
        ArgumentNullException.ThrowIfNull(value);
        Log.Info(message + ": " + value);
    }
}

/// <summary>Plain reference tests, without the engine's notion of a destroyed object.</summary>
public static class Null
{
    public static bool Is(object? obj) => obj is null;

    public static bool IsNot(object? obj) => obj is not null;
}
