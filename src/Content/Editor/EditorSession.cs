using System.Numerics;
using Content.Levels;
using Content.Levels.Build;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Gameplay;

namespace Content.Editor;

/// <summary>
/// One editing session in the window: the document, the view (centre and zoom) and the two scenes it switches
/// between, the editor and the play-test. The scenes are rebuilt on each switch; everything they show comes from
/// here, so coming back from a play-test finds the view and the selection as they were.
/// </summary>
public sealed class EditorSession
{
    public const string EditScene = "Editor/Edit";
    public const string PlayScene = "Editor/Play";

    private readonly SceneManager scenes;

    private EditorSession(SceneManager scenes, LevelDocument document)
    {
        this.scenes = scenes;
        Document = document;
        ViewCentre = new Vector2(0f, MathF.Min(20f, document.Level.Length * 0.5f));
    }

    public LevelDocument Document { get; }

    /// <summary>Ground point at the middle of the view.</summary>
    public Vector2 ViewCentre { get; set; }

    /// <summary>The editor fits the whole level in the view when it opens (a new level: its finish shows).</summary>
    public bool FrameAtOpen { get; set; }

    /// <summary>Half the height of the view in world units (the orthographic size).</summary>
    public float ViewSize { get; set; } = 16f;

    /// <summary>The last message for the status line (saved, refused, play-test ended).</summary>
    public string Status { get; set; } = "";

    public bool Playing { get; private set; }

    /// <summary>The content's balance rules for the check's runs, when the app gives them.</summary>
    public LevelRulesJudge? Rules { get; init; }

    /// <summary>The bot's background run of the level (F6), if one was started.</summary>
    public LevelCheck? Check { get; set; }

    /// <summary>World the level joins when added to the catalogue.</summary>
    public int CatalogueWorld { get; set; }

    /// <summary>Whether it joins as its world's bonus level.</summary>
    public bool CatalogueBonus { get; set; }

    /// <summary>The level's place among its world's levels when added to the catalogue (1 onwards); null for the end.</summary>
    public int? CataloguePlace { get; set; }

    /// <summary>The question the editor waits on (save before closing, add to the catalogue), or null.</summary>
    public EditorQuestion? Question { get; set; }

    /// <summary>Takes an answer to the question shown: the question goes, then the answer acts.</summary>
    public void Answer(EditorChoice choice)
    {
        Question = null;
        choice.Act();
    }

    /// <summary>The catalogue and level file as they were before the last add, for <see cref="UndoCatalogue"/>.</summary>
    private (string Catalogue, byte[]? Text, string? Copy, byte[]? CopyText)? beforeAdd;

    /// <summary>The next place in the palette: 1, 2, ... up to the world's end, then the end again.</summary>
    public void NextCataloguePlace()
    {
        var count = LevelCatalogue.CountIn(Kernel.HyperLoader.LevelListPath, CatalogueWorld);
        CataloguePlace = CataloguePlace is { } p ? (p >= count ? null : p + 1) : (count > 0 ? 1 : null);
    }

    /// <summary>Asks before adding the level to the catalogue, naming the world and the place.</summary>
    public void AskAddToCatalogue()
    {
        var scene = Path.GetFileNameWithoutExtension(Document.File);
        var count = LevelCatalogue.CountIn(Kernel.HyperLoader.LevelListPath, CatalogueWorld);
        var where = CataloguePlace is { } p && p <= count ? $"place {p} of {count + 1}" : $"the end (place {count + 1})";
        Question = new EditorQuestion(
            $"Add {scene} to the catalogue in world {CatalogueWorld}{(CatalogueBonus ? " as its bonus level" : "")}, at {where}? The palette sets the world and the place.",
            [new("Add (Enter)", Key.Enter, AddToCatalogue), new("Cancel (Esc)", Key.Escape, () => Status = "Not added to the catalogue.")]);
    }

    /// <summary>
    /// Saves the level and adds it to the level catalogue of the run's content folder in <see cref="CatalogueWorld"/>
    /// at <see cref="CataloguePlace"/>, with the level file copied into that folder's levels when it lives elsewhere,
    /// so the next start of the game, the lab and a replay play it without a build. <see cref="UndoCatalogue"/>
    /// takes it back.
    /// </summary>
    public void AddToCatalogue()
    {
        if (Document.Save() is { } why)
        {
            Status = why;
            return;
        }
        var scene = Path.GetFileNameWithoutExtension(Document.File);
        var catalogue = Kernel.HyperLoader.LevelListPath;
        Kernel.SceneWrapper entry;
        try
        {
            var copy = Path.GetFullPath(LevelFiles.PathOf(scene));
            var copied = copy != Path.GetFullPath(Document.File);
            beforeAdd = (catalogue, SafeFile.ReadNamed(catalogue, LevelLimits.MaxFileBytes), copied ? copy : null, copied ? SafeFile.ReadNamed(copy, LevelLimits.MaxFileBytes) : null);
            entry = LevelCatalogue.Add(catalogue, scene, CatalogueWorld, CatalogueBonus, CataloguePlace);
            if (copied)
            {
                SafeFile.CreateNamedFolder(Path.GetDirectoryName(copy)!);
                var bytes = SafeFile.ReadAll(Document.File, LevelLimits.MaxFileBytes)
                    ?? throw new FileNotFoundException($"Could not find file '{Document.File}'.", Document.File);
                SafeFile.WriteNamedFile(copy, bytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Status = $"Saved, but not added to the catalogue: {e.Message}";
            return;
        }
        Status = $"{scene} is in the catalogue: world {entry.world}{(entry.bonus ? ", bonus" : "")}, place {entry.order + 1}, build index {entry.ix}. \"Undo the add\" takes it back.";
    }

    /// <summary>Puts the catalogue (and a level file copied into the content) back as they were before the last add.</summary>
    public void UndoCatalogue()
    {
        if (beforeAdd is not { } before)
        {
            Status = "Nothing added to the catalogue to undo.";
            return;
        }
        try
        {
            Restore(before.Catalogue, before.Text);
            if (before.Copy is { } copy)
            {
                Restore(copy, before.CopyText);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Status = "The catalogue could not be put back: " + e.Message;
            return;
        }
        beforeAdd = null;
        Status = "The catalogue is as it was before the add.";
    }

    private static void Restore(string path, byte[]? text)
    {
        if (text is null)
        {
            SafeFile.RemoveEntry(path);
        }
        else
        {
            SafeFile.WriteNamedFile(path, text);
        }
    }

    /// <summary>
    /// Registers the editor's two scenes; the editor opens <paramref name="path"/> (created when it does not exist).
    /// A file the reader refuses opens as a new level with the reader's message, and is replaced only by a save
    /// asked for twice. <paramref name="rules"/> judges the bot's check runs by the content's balance rules.
    /// </summary>
    public static EditorSession Register(SceneManager scenes, string path, LevelRulesJudge? rules = null)
    {
        LevelDocument document;
        string? unreadable = null;
        try
        {
            document = File.Exists(path) ? LevelDocument.Open(path) : LevelDocument.New(path);
        }
        catch (LevelFormatException e)
        {
            unreadable = e.Message;
            document = LevelDocument.New(path);
            document.GuardsUnreadableFile = true;
        }
        var session = new EditorSession(scenes, document) { Rules = rules };
        if (unreadable is not null)
        {
            session.Status = $"Cannot open it: {unreadable} A new level is shown; Ctrl+S twice replaces the file.";
        }
        else if (!File.Exists(path))
        {
            session.Status = $"New level: Ctrl+S writes {path}";
        }
        session.FrameAtOpen = !File.Exists(path);
        scenes.Register(new SceneDefinition(EditScene, _ => session.BuildEditor()));
        scenes.Register(new SceneDefinition(PlayScene, _ => session.BuildPlay()));
        if (Runtime.HasCurrent)
        {
            // Closing the window never loses a day's work: unsaved changes are kept in the data folder, and a
            // crash or a kill leaves the copy the editor keeps while it runs.
            var app = Runtime.Current.App;
            session.dataFolder = app.PersistentDataPath;
            var copy = UnsavedCopyPath(app.PersistentDataPath, path);
            // Only while it is newer than the level file: a later save has taken the work in.
            if (File.Exists(copy) && (!File.Exists(path) || File.GetLastWriteTimeUtc(copy) > File.GetLastWriteTimeUtc(path)))
            {
                session.OfferUnsaved(copy);
            }
            app.Quitting += () =>
            {
                if (!session.discarded)
                {
                    session.KeepUnsaved(app.PersistentDataPath);
                }
            };
            app.CloseGuard = session.AskBeforeClosing;
        }
        return session;
    }

    private string? dataFolder;
    private bool discarded;
    private int keptVersion = -1;
    private float keptAt;

    /// <summary>Offers the changes a last session left in <paramref name="copy"/> back: restore them, throw them away, or leave them.</summary>
    private void OfferUnsaved(string copy)
    {
        var when = File.GetLastWriteTime(copy).ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        Question = new EditorQuestion(
            $"The last session left unsaved changes to {Path.GetFileName(Document.File)} ({when}) in {copy}. Restore them?",
            [
                new("Restore (Enter)", Key.Enter, () => RestoreUnsaved(copy)),
                new("Discard (D)", Key.D, () => DropUnsaved(copy, "The last session's unsaved changes are thrown away.")),
                new("Not now (Esc)", Key.Escape, () => Status = $"Unsaved changes from the last session stay in {copy}"),
            ]);
    }

    private void RestoreUnsaved(string copy)
    {
        try
        {
            var bytes = SafeFile.ReadAll(copy, LevelLimits.MaxFileBytes);
            Document.Restore(LevelReader.Read(System.Text.Encoding.UTF8.GetString(bytes ?? []), Path.GetFileName(Document.File)));
            Status = $"Restored the unsaved changes from {copy}; Ctrl+S saves them, Ctrl+Z goes back to the file.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or LevelFormatException)
        {
            Status = $"The unsaved changes in {copy} cannot be restored: {e.Message}";
        }
    }

    private void DropUnsaved(string copy, string status)
    {
        try
        {
            SafeFile.RemoveEntry(copy);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            status = $"{copy} could not be removed: {e.Message}";
        }
        Status = status;
    }

    /// <summary>The window's close button: with unsaved changes the editor asks (save, discard, cancel) and stays open.</summary>
    public bool AskBeforeClosing()
    {
        if (!Document.Dirty || Playing)
        {
            return true;
        }
        Question = new EditorQuestion(
            $"{Path.GetFileName(Document.File)} has unsaved changes. Save them before closing?",
            [
                new("Save (Enter)", Key.Enter, () =>
                {
                    if (Document.Save() is { } why)
                    {
                        Status = why;
                        return;
                    }
                    ForgetUnsaved();
                    Runtime.Current.App.Quit();
                }),
                new("Discard (D)", Key.D, () =>
                {
                    discarded = true;
                    ForgetUnsaved();
                    Runtime.Current.App.Quit();
                }),
                new("Cancel (Esc)", Key.Escape, () => Status = "Not closed."),
            ]);
        return false;
    }

    /// <summary>Removes the copy of unsaved changes (after a save or a discard), if there is one.</summary>
    public void ForgetUnsaved()
    {
        if (dataFolder is not null)
        {
            var copy = UnsavedCopyPath(dataFolder, Document.File);
            if (File.Exists(copy))
            {
                DropUnsaved(copy, Status);
            }
        }
    }

    /// <summary>Seconds after the last change before the copy of unsaved changes is written.</summary>
    public const float KeepAfterSeconds = 2f;

    /// <summary>
    /// Called every frame by the view: keeps the unsaved changes in the data folder a little after each change, so
    /// a crash or a kill loses at most the last seconds; a save removes the copy.
    /// </summary>
    public void KeepWhileEditing(float now)
    {
        if (dataFolder is null || keptVersion == Document.Version)
        {
            return;
        }
        if (!Document.Dirty)
        {
            keptVersion = Document.Version;
            return;
        }
        if (keptAt <= 0f)
        {
            keptAt = now + KeepAfterSeconds;
        }
        if (now >= keptAt)
        {
            keptAt = 0f;
            keptVersion = Document.Version;
            KeepUnsaved(dataFolder);
        }
    }

    /// <summary>Where the changes to <paramref name="levelFile"/> not saved when the editor closed are kept.</summary>
    public static string UnsavedCopyPath(string dataFolder, string levelFile) =>
        Path.Combine(dataFolder, "editor-unsaved-" + Path.GetFileName(levelFile));

    /// <summary>Writes the level, when it has unsaved changes, to <see cref="UnsavedCopyPath"/>; the path written, or null.</summary>
    public string? KeepUnsaved(string dataFolder)
    {
        if (!Document.Dirty)
        {
            return null;
        }
        var copy = UnsavedCopyPath(dataFolder, Document.File);
        // The latest state that opens again: a level the reader refuses for the moment would be kept for nothing.
        if (Document.LastReadableJson() is not { } json)
        {
            return null;
        }
        try
        {
            SafeFile.WriteReplace(copy, System.Text.Encoding.UTF8.GetBytes(json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The editor closed with unsaved changes to {Document.File}; they could not be kept ({e.Message}).");
            return null;
        }
        Log.Info($"Unsaved changes to {Document.File} are kept in {copy}.");
        return copy;
    }

    /// <summary>
    /// Where <c>--edit NAME</c> reads and writes: a path as given (made absolute), a level name in the levels of
    /// <paramref name="contentFolder"/>; "new" is the next free "LevelNN" there.
    /// </summary>
    public static string Resolve(string name, string contentFolder)
    {
        if (name.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || name.Contains('/', StringComparison.Ordinal) || name.Contains('\\', StringComparison.Ordinal))
        {
            return Path.GetFullPath(name);
        }
        var folder = Path.Combine(contentFolder, "Levels");
        if (name.Equals("new", StringComparison.OrdinalIgnoreCase))
        {
            var n = 1;
            while (File.Exists(Path.Combine(folder, $"Level{n:00}.json")))
            {
                n++;
            }
            return Path.Combine(folder, $"Level{n:00}.json");
        }
        return Path.Combine(folder, name + ".json");
    }

    /// <summary>Where the play-test starts the runner: 0 from the start (F5), else the place the view showed (Shift+F5).</summary>
    public float PlayFrom { get; private set; }

    /// <summary>The result panel of the play-test under way, once it is built.</summary>
    public PlayTestResult? Result { get; private set; }

    /// <summary>
    /// Plays the level as it stands (F5), from the start or, with <paramref name="fromView"/> (Shift+F5), with the
    /// runner at the middle of the view; refused with the reader's reason when it would not load.
    /// </summary>
    public bool Play(bool fromView = false)
    {
        if (Document.Problem is { } why)
        {
            Status = "Cannot play: " + why;
            return false;
        }
        PlayFrom = fromView ? Math.Clamp(ViewCentre.Y, 0f, MathF.Max(0f, Document.Level.Length - 10f)) : 0f;
        Playing = true;
        scenes.LoadSceneAsync(PlayScene, LoadSceneMode.Single);
        return true;
    }

    /// <summary>Back to the editor (Esc in the play-test).</summary>
    public void Return()
    {
        Playing = false;
        Status = Result?.Outcome is { } outcome ? "Play-test: " + outcome : "Play-test ended.";
        scenes.LoadSceneAsync(EditScene, LoadSceneMode.Single);
    }

    private void BuildEditor()
    {
        var root = new Entity("Editor");
        root.AddComponent<EditorView>().Session = this;
    }

    private void BuildPlay()
    {
        var level = Document.Build();
        LevelBuilder.Build(level, PlayFrom);
        Result = PlayTestResult.Attach(level, () => scenes.LoadSceneAsync(PlayScene, LoadSceneMode.Single), "Esc returns to the editor");
        var back = new Entity("EditorReturn");
        back.AddComponent<PlayTestReturn>().Session = this;
        var canvas = back.AddComponent<Canvas>();
        canvas.SortingOrder = 50;
        var hint = RectTransform.Create(canvas.Transform, "Hint", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(-20, 60));
        var label = hint.Entity.AddComponent<Label>();
        label.text = PlayFrom > 0f
            ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Play-test from z {PlayFrom:0}: tap or Space starts, Esc returns to the editor")
            : "Play-test: tap or Space starts, Esc returns to the editor";
        label.FontSize = 34;
        label.color = Color.White;
    }
}

/// <summary>A question the editor shows over everything until one of its answers is picked (by click or key).</summary>
public sealed record EditorQuestion(string Text, IReadOnlyList<EditorChoice> Choices);

public sealed record EditorChoice(string Caption, Key Key, Action Act);

/// <summary>
/// The keys of a play-test: Esc goes back to the editor; Space or Enter launches the level and the arrows or A/D
/// steer, as in the game, where the start menu and its keyboard handling are not part of a play-test.
/// </summary>
public sealed class PlayTestReturn : Component
{
    public EditorSession? Session;

    private LevelController? level;
    private CharPlayer? player;

    protected override void Update()
    {
        if (Session is not null && Input.GetKeyDown(Key.Escape))
        {
            Session.Return();
            Session = null;
            return;
        }
        level ??= FindFirst<LevelController>();
        if (level is null)
        {
            return;
        }
        if (!level.launched && (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter)))
        {
            level.Launch();
        }
        player ??= FindFirst<CharPlayer>();
        if (level.launched && player is not null)
        {
            Views.KeyboardControls.Steer(player, Views.KeyboardControls.SteerAmount(), Clock.DeltaTime);
        }
    }
}
