using System.Numerics;
using Content.Levels;
using Content.Levels.Build;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Content.Editor;

/// <summary>
/// Reloads a level when its file changes on disk (<c>--scene LevelNN --watch</c>), for a designer editing the file
/// in a text editor beside the game. A change the reader refuses keeps the last good level on screen with the
/// reader's message over it. The file is polled twice a second: its time and size first, the text only when
/// one of them moved.
/// </summary>
public sealed class LevelWatcher : Component
{
    public const float PollSeconds = 0.5f;

    private string path = "";
    private string scenePath = "";
    private DateTime stamp;
    private long size;
    private string text = "";
    private float wait;
    private LevelData? good;
    private Label message = null!;

    /// <summary>The reader's message for the file as it is now, or null while it loads.</summary>
    public string? Problem { get; private set; }

    /// <summary>Times the level was rebuilt from a changed file.</summary>
    public int Reloads { get; private set; }

    /// <summary>The level last read from the file without a fault.</summary>
    public LevelData? Level => good;

    public string WatchedPath => path;

    /// <summary>Watches <paramref name="file"/>, the file of level <paramref name="name"/>; reloading goes through a scene of its own.</summary>
    public static LevelWatcher Attach(SceneManager scenes, string name, string file)
    {
        var e = new Entity("LevelWatcher");
        EngineObject.DontDestroyOnLoad(e);
        var watcher = e.AddComponent<LevelWatcher>();
        watcher.path = file;
        watcher.scenePath = "Watch/" + name;
        watcher.Remember();
        try
        {
            watcher.good = LevelReader.Read(watcher.text, Path.GetFileName(file));
        }
        catch (LevelFormatException ex)
        {
            watcher.Show(ex.Message);
        }
        scenes.Register(new SceneDefinition(watcher.scenePath, _ =>
        {
            if (watcher.good is { } level)
            {
                LevelBuilder.Build(level);
                if (EngineObject.FindFirst<Controllers.GameController>() is null)
                {
                    PlayTestResult.Attach(level, () => scenes.LoadSceneAsync(watcher.scenePath, LoadSceneMode.Single), null);
                }
            }
        }));
        var canvas = e.AddComponent<Canvas>();
        canvas.SortingOrder = 90;
        var rt = RectTransform.Create(canvas.Transform, "Message", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(-40, 400));
        var label = rt.Entity.AddComponent<Label>();
        label.FontSize = 34;
        label.color = new Color(1f, 0.35f, 0.3f);
        label.Alignment = TextAnchor.UpperCenter;
        label.RichText = false;
        watcher.message = label;
        watcher.Show(watcher.Problem);
        return watcher;
    }

    /// <summary>True when <c>--scene</c> names a level file rather than a scene: <c>--scene Mine.json --watch</c>.</summary>
    public static bool IsLevelFile(string scene) => scene.EndsWith(".json", StringComparison.OrdinalIgnoreCase);

    /// <summary>Loads the watched level's scene now: a file watched on its own has no scene in the catalogue to start from.</summary>
    public void LoadNow() => Entity.Runtime.Scenes.LoadScene(scenePath);

    protected override void Update()
    {
        wait -= Clock.UnscaledDeltaTime;
        if (wait > 0f)
        {
            return;
        }
        wait = PollSeconds;
        Poll();
    }

    /// <summary>Looks at the file now; true when it changed.</summary>
    public bool Poll()
    {
        var info = new FileInfo(path);
        if (!info.Exists || (info.LastWriteTimeUtc == stamp && info.Length == size))
        {
            return false;
        }
        var before = text;
        Remember();
        if (text == before)
        {
            return false;
        }
        try
        {
            good = LevelReader.Read(text, Path.GetFileName(path));
            Show(null);
            Reloads++;
            Log.Info($"Level file changed: reloading {path}");
            Entity.Runtime.Scenes.LoadSceneAsync(scenePath, LoadSceneMode.Single);
        }
        catch (LevelFormatException e)
        {
            Log.Warning("Level file refused, the last good level stays: " + e.Message);
            Show(e.Message);
        }
        return true;
    }

    private void Remember()
    {
        try
        {
            var info = new FileInfo(path);
            stamp = info.LastWriteTimeUtc;
            size = info.Length;
            text = File.ReadAllText(path);
        }
        catch (IOException)
        {
            // A save in progress: the next poll sees the finished file.
            stamp = default;
        }
    }

    private void Show(string? problem)
    {
        Problem = problem;
        if (message is not null)
        {
            message.text = problem is null ? "" : "Level file refused, the last good level stays:\n" + problem;
        }
    }
}
