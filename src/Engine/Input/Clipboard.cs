namespace Engine;

/// <summary>
/// The system clipboard's text as the run sees it: in memory in a headless run and in tests, the desktop's in the
/// window (the backend sets its own for the time it runs). Fetched per run with <see cref="Of"/>.
/// </summary>
public class Clipboard
{
    private string text = "";

    /// <summary>The clipboard's text; empty when it holds none.</summary>
    public virtual string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>The clipboard of <paramref name="runtime"/>: the backend's while a window runs it, else its own in memory.</summary>
    public static Clipboard Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Local<Clipboard>();
    }
}
