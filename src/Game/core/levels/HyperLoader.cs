using System.Collections;
using Engine;
using Engine.Rendering;

namespace Kernel;

/// <summary>
/// The level loader: keeps the catalogue, maps a zero-based level index to an entry (once through, then cycling
/// through the last entries) and loads the entry's scene additively beside the boot scene, unloading the other
/// level scenes first. At creation it does nothing; the content fills <see cref="Levels"/>.
/// </summary>
public partial class HyperLoader : Singleton<HyperLoader>
{
    /// <summary>The level entries in play order; level indices past the end cycle through the last ones.</summary>
    public List<SceneWrapper> Levels = new();

    /// <summary>One picture per world, indexed by <see cref="SceneWrapper.world"/> (scene content).</summary>
    public List<Sprite?> WorldIcons = new();

    /// <summary>The entry of the level scene loaded last.</summary>
    public SceneWrapper? CurrentLevel;

    /// <summary>A build index to force while developing (with <see cref="LoadDevLevel"/>).</summary>
    public int DevLevel;

    /// <summary>When set, every <see cref="LoadLevelCo"/> loads the entry whose <c>ix</c> is <see cref="DevLevel"/>.</summary>
    [Assert(AssertionConditionType.False)]
    public bool LoadDevLevel;

    /// <summary>True from the start of a load until three frames after the new scene became active.</summary>
    public bool InProcess;

    public bool AutoSaveOnUnload = true;

    public float ExtraDelay;

    /// <summary>A scene whose path contains this text is never unloaded.</summary>
    public string bootScenePrefix = "Boot";

    /// <summary>The scene made active by the last load.</summary>
    public Scene? loadedLevelScene;

    /// <summary>The level index of the last <see cref="LoadLevelCo"/> or the build index of the last <see cref="LoadLevelByIx"/>.</summary>
    public int loadedLevel;

    public bool _firstRun = true;

    /// <summary>Starts <see cref="LoadLevelCo"/> on the loader.</summary>
    public Coroutine LoadLevel(int level, Action? callback) => StartCoroutine(LoadLevelCo(level, callback));

    public Coroutine LoadLevelByIndex(int index) => StartCoroutine(LoadLevelCo(index, null));

    /// <summary>Loads the last loaded level index again.</summary>
    public Coroutine Restart() => StartCoroutine(LoadLevelCo(loadedLevel, null));

    /// <summary>
    /// Loads the scene of level <paramref name="level"/> (zero-based) and calls <paramref name="callback"/> once
    /// the scene is active and four ends of frame have passed. A level without a catalogue entry ends the routine
    /// with an error and no callback.
    /// </summary>
    public IEnumerator LoadLevelCo(int level, Action? callback)
    {
        InProcess = true;
        yield return WaitForEndOfFrame.Instance;
        loadedLevel = level;
        var entry = findSceneByLevelIx(level);
        if (LoadDevLevel)
        {
            var dev = FindByIx(DevLevel);
            if (dev is null)
            {
                Log.Warning($"HyperLoader: no catalogue entry has the development build index {DevLevel}; loading level {level} instead.");
            }
            else
            {
                entry = dev;
            }
        }
        if (entry is null || !IsLevelBuildIndex(entry.ix))
        {
            Log.Error(entry is null
                ? $"HyperLoader: the catalogue ({Levels.Count} entries) has no entry for level {level}."
                : $"HyperLoader: catalogue entry {entry}: {WhyNotPlayable(entry.ix)}.");
            InProcess = false;
            yield break;
        }
        UnloadActiveLevels();
        var op = Runtime.Current.Scenes.LoadSceneAsync(entry.ix, LoadSceneMode.Additive);
        yield return op;
        Activate(op, entry);
        for (var i = 0; i < 3; i++)
        {
            yield return WaitForEndOfFrame.Instance;
        }
        InProcess = false;
        yield return WaitForEndOfFrame.Instance;
        callback?.Invoke();
    }

    /// <summary>Loads the scene with build index <paramref name="level"/> directly (no catalogue lookup, no callback).</summary>
    public IEnumerator LoadLevelByIx(int level)
    {
        if (!IsLevelBuildIndex(level))
        {
            Log.Error($"HyperLoader: {WhyNotPlayable(level)}.");
            yield break;
        }
        InProcess = true;
        loadedLevel = level;
        UnloadActiveLevels();
        var op = Runtime.Current.Scenes.LoadSceneAsync(level, LoadSceneMode.Additive);
        yield return op;
        Activate(op, FindByIx(level));
        for (var i = 0; i < 3; i++)
        {
            yield return WaitForEndOfFrame.Instance;
        }
        InProcess = false;
        yield return WaitForEndOfFrame.Instance;
    }

    /// <summary>Loads the first bonus entry of <paramref name="world"/>; ends when that load has ended.</summary>
    public IEnumerator LoadBonusLevel(int world)
    {
        foreach (var e in Levels)
        {
            if (e.bonus && e.world == world)
            {
                yield return LoadLevelByIx(e.ix);
                yield break;
            }
        }
        Log.Warning($"HyperLoader: world {world} has no bonus level.");
    }

    /// <summary>Asks every loaded scene whose path does not contain <see cref="bootScenePrefix"/> to unload; does not wait.</summary>
    public void UnloadActiveLevels()
    {
        var scenes = Runtime.Current.Scenes;
        var loaded = scenes.LoadedScenes.ToArray();
        foreach (var scene in loaded)
        {
            if (!scene.Path.Contains(bootScenePrefix, StringComparison.Ordinal))
            {
                scenes.UnloadSceneAsync(scene);
            }
        }
    }

    private void Activate(AsyncOperation op, SceneWrapper? entry)
    {
        var scene = op.Scene;
        if (scene is not null)
        {
            Runtime.Current.Scenes.SetActiveScene(scene);
        }
        loadedLevelScene = scene;
        CurrentLevel = entry;
    }

    private SceneWrapper? FindByIx(int ix)
    {
        foreach (var e in Levels)
        {
            if (e.ix == ix)
            {
                return e;
            }
        }
        return null;
    }

    /// <summary>
    /// A build index a level can be loaded from: one of the build list, but not 0, the boot scene, which a level
    /// load would load a second time beside itself.
    /// </summary>
    public static bool IsLevelBuildIndex(int ix) => ix > 0 && ix < Runtime.Current.Scenes.BuildList.Count;

    private static string WhyNotPlayable(int ix) => ix == 0
        ? "build index 0 is the boot scene, not a level"
        : $"build index {ix} is not in the build list of {Runtime.Current.Scenes.BuildList.Count} scenes";

    /// <summary>
    /// Null when at least one catalogue entry names a level scene, else the reason there is nothing to play, for
    /// the screen and the log: a game without a playable level would otherwise wait on its loading screen forever.
    /// </summary>
    public string? NothingToPlay()
    {
        foreach (var e in Levels)
        {
            if (e is not null && IsLevelBuildIndex(e.ix))
            {
                return null;
            }
        }
        return Levels.Count == 0
            ? $"Nothing to play: the level catalogue '{LevelListPath}' has no entry (the log tells whether the file is missing or its entries were refused)."
            : $"Nothing to play: none of the {Levels.Count} entries of the level catalogue '{LevelListPath}' names a level scene.";
    }
}
