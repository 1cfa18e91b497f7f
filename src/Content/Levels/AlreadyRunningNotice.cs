using Engine;

namespace Content.Levels;

/// <summary>
/// What a player who starts the game a second time on the same data folder sees: a window that says so (a
/// message on the terminal alone never reaches someone who started the game from the desktop), closed by any key
/// or click.
/// </summary>
public static class AlreadyRunningNotice
{
    public const string Title = "ALREADY RUNNING";

    public const string Hint = "Press any key or click to close this window.";

    public static Entity Build(string message)
    {
        var e = NothingToPlayNotice.Build(null, "AlreadyRunning", Title, message + "\n\n" + Hint);
        e.AddComponent<CloseOnAnyPress>();
        return e;
    }

    private sealed class CloseOnAnyPress : Component
    {
        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1) || Input.InputString.Length > 0
                || Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space))
            {
                Entity.Runtime.App.Quit();
            }
        }
    }
}
