using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using Content.Levels;
using Engine;

namespace Content.Editor;

/// <summary>
/// The level being edited, with its selection and an unlimited undo history. Objects and the level's settings
/// are never changed in place: an edit replaces them with changed copies, so each history step keeps only
/// references and the steps of a long session cost little. Every field edit is checked by <see cref="LevelReader"/>.
/// </summary>
public sealed class LevelDocument
{
    private static readonly Func<object, object> ShallowCopy = (Func<object, object>)Delegate.CreateDelegate(
        typeof(Func<object, object>), typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!);

    private readonly List<State> undo = new();
    private readonly List<State> redo = new();
    private State current;
    private string? problem;
    private int checkedVersion = -1;

    public LevelDocument(LevelData level, string file)
    {
        File = file;
        current = new State(Copy(level), []);
    }

    /// <summary>File name used in the reader's messages, and where <see cref="Save"/> writes by default.</summary>
    public string File { get; set; }

    /// <summary>The level as it stands; treat as read-only, change it through the document.</summary>
    public LevelData Level => current.Level;

    public IReadOnlyList<int> Selection => current.Selection;

    /// <summary>Counts every change (edits, undo, redo), so a view can tell when to redraw.</summary>
    public int Version { get; private set; }

    public bool Dirty { get; private set; }

    /// <summary>The file on disk could not be read and is not replaced by the next save (the editor asks first).</summary>
    public bool GuardsUnreadableFile { get; set; }

    public bool CanUndo => undo.Count > 0;

    public bool CanRedo => redo.Count > 0;

    public bool Snap { get; set; } = true;

    /// <summary>Step of the snapping grid, world units.</summary>
    public float Grid { get; set; } = 0.5f;

    /// <summary>Step of rotation with R and of the rotation handle while snapping.</summary>
    public float RotationStep { get; set; } = 15f;

    public static LevelDocument Open(string path)
    {
        var level = LevelReader.ReadFile(path);
        return new LevelDocument(level, path);
    }

    public static LevelDocument New(string path) =>
        new(LevelWriter.NewLevel(Path.GetFileNameWithoutExtension(path)), path);

    /// <summary>The reader's verdict on the whole level, or null when it would load.</summary>
    public string? Problem
    {
        get
        {
            if (checkedVersion != Version)
            {
                checkedVersion = Version;
                try
                {
                    LevelReader.Read(ToJson(), Path.GetFileName(File));
                    problem = null;
                }
                catch (LevelFormatException e)
                {
                    problem = e.Message;
                }
            }
            return problem;
        }
    }

    public string ToJson() => LevelWriter.Write(Level);

    private readonly List<LevelProblem> problems = new();
    private int problemsVersion = -1;

    /// <summary>
    /// Every problem the reader finds, each at its object where it has one (-1 for the level): each object read on
    /// its own in the level's settings, the number of finishes, and the whole level's verdict when neither found it.
    /// </summary>
    public IReadOnlyList<LevelProblem> Problems
    {
        get
        {
            if (problemsVersion == Version)
            {
                return problems;
            }
            problemsVersion = Version;
            problems.Clear();
            var finishes = new List<int>();
            var head = LevelWriter.LevelNode(Level);
            for (var i = 0; i < Level.Objects.Count; i++)
            {
                var obj = Level.Objects[i];
                if (obj is FinishObject)
                {
                    finishes.Add(i);
                }
                var level = (JsonObject)head.DeepClone();
                var objects = new JsonArray { LevelWriter.ObjectNode(obj) };
                if (obj is not FinishObject)
                {
                    objects.Add(new JsonObject { ["type"] = "finish", ["z"] = 0 });
                }
                level["objects"] = objects;
                try
                {
                    LevelReader.Read(level.ToJsonString(), Path.GetFileName(File));
                }
                catch (LevelFormatException e)
                {
                    problems.Add(new LevelProblem(i, e.Message.Replace("object 0 (", $"object {i} (", StringComparison.Ordinal)));
                }
            }
            if (finishes.Count == 0)
            {
                problems.Add(new LevelProblem(-1, "The level has no finish: place one."));
            }
            else if (finishes.Count > 1)
            {
                foreach (var i in finishes)
                {
                    problems.Add(new LevelProblem(i, $"object {i} (finish): a level needs exactly one finish, found {finishes.Count}."));
                }
            }
            if (problems.Count == 0 && Problem is { } whole)
            {
                problems.Add(new LevelProblem(ObjectIn(whole), whole));
            }
            return problems;
        }
    }

    /// <summary>The object a reader's message names ("object 3 (pad)"), or -1.</summary>
    private int ObjectIn(string message)
    {
        var at = message.IndexOf("object ", StringComparison.Ordinal);
        if (at < 0)
        {
            return -1;
        }
        var end = at + 7;
        while (end < message.Length && char.IsAsciiDigit(message[end]))
        {
            end++;
        }
        return int.TryParse(message.AsSpan(at + 7, end - at - 7), System.Globalization.CultureInfo.InvariantCulture, out var i) && i < Level.Objects.Count ? i : -1;
    }

    /// <summary>Writes the file unless the reader would refuse it; returns the reason when nothing was written.</summary>
    public string? Save(string? path = null)
    {
        if (Problem is { } why)
        {
            return "Not saved: " + why;
        }
        path ??= File;
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } dir)
            {
                SafeFile.CreateNamedFolder(dir);
            }
            // A fresh temporary file renamed over the level: a link, pipe or device at the name is refused, never written through.
            SafeFile.WriteNamedFile(path, System.Text.Encoding.UTF8.GetBytes(ToJson()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk or a folder that cannot be written: the work stays open and unsaved, and the designer is told.
            return $"Not saved: {path}: {e.Message}";
        }
        File = path;
        Dirty = false;
        return null;
    }

    /// <summary>The level as the reader reads the written file: what play-testing builds.</summary>
    public LevelData Build() => LevelReader.Read(ToJson(), Path.GetFileName(File));

    // ---- selection (not a change of the level: it rides along with the history but is no step of its own)

    public void Select(params int[] indices) => current = current with { Selection = Valid(indices) };

    public void SelectInBox(Vector2 a, Vector2 b, bool add = false)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var picked = new List<int>(add ? current.Selection : []);
        for (var i = 0; i < Level.Objects.Count; i++)
        {
            var p = Level.Objects[i].Position;
            if (p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && !picked.Contains(i))
            {
                picked.Add(i);
            }
        }
        Select([.. picked]);
    }

    /// <summary>The topmost object whose footprint holds <paramref name="point"/>, or -1.</summary>
    public int HitTest(Vector2 point)
    {
        for (var i = Level.Objects.Count - 1; i >= 0; i--)
        {
            if (Footprint.Contains(Level.Objects[i], Level, point))
            {
                return i;
            }
        }
        return -1;
    }

    // ---- edits

    /// <summary>
    /// Adds an object of <paramref name="type"/> with the reader's defaults and selects it. A level has one finish:
    /// placing a finish where there is one moves it instead.
    /// </summary>
    public int Place(string type, Vector2 at)
    {
        var obj = LevelWriter.NewObject(type, SnapPoint(at));
        if (obj is FinishObject && Level.Objects.FindIndex(o => o is FinishObject) is var finish and >= 0)
        {
            Select(finish);
            Change([finish], o => o.Position = new Vector2(0f, obj.Position.Y));
            Warning = "The level has one finish: it moved there.";
            return finish;
        }
        var next = Next();
        next.Level.Objects.Add(obj);
        var index = next.Level.Objects.Count - 1;
        Commit(next with { Selection = [index] });
        return index;
    }

    /// <summary>Moves the selection by <paramref name="delta"/>; with snapping the first selected lands on the grid.</summary>
    public void MoveSelection(Vector2 delta)
    {
        if (Selection.Count == 0)
        {
            return;
        }
        var lead = Level.Objects[Selection[0]].Position;
        delta = SnapPoint(lead + delta) - lead;
        if (delta == Vector2.Zero)
        {
            return;
        }
        Change(Selection, o => o.Position += delta);
    }

    /// <summary>Turns the selection by <paramref name="degrees"/>, kept within -180..180.</summary>
    public void RotateSelection(float degrees) => Change(Selection, o => o.Rotation = Wrap(o.Rotation + degrees));

    /// <summary>Sets the rotation of the selection (the handle), snapped to <see cref="RotationStep"/> while snapping.</summary>
    public void SetRotation(float degrees)
    {
        if (Snap)
        {
            degrees = MathF.Round(degrees / RotationStep) * RotationStep;
        }
        Change(Selection, o => o.Rotation = Wrap(degrees));
    }

    /// <summary>A warning about the last edit (a resize clamped to the corridor, a finish moved), or null.</summary>
    public string? Warning { get; private set; }

    /// <summary>
    /// Sets the footprint (x across, z along) of one object that has one; snapped to the grid while snapping. With
    /// <paramref name="keepCorner"/> (a level point) that corner of the footprint stays where it is and the object's
    /// centre moves with the far side, as a handle dragged by its corner does; else it grows about its centre. The
    /// footprint is kept inside the corridor, with a <see cref="Warning"/> when that took something off.
    /// </summary>
    public bool Resize(int index, Vector2 size, Vector2? keepCorner = null)
    {
        Warning = null;
        var obj = Level.Objects[index];
        if (!Footprint.CanResize(obj))
        {
            return false;
        }
        if (Snap)
        {
            size = new Vector2(MathF.Max(Grid, MathF.Round(size.X / Grid) * Grid), MathF.Max(Grid, MathF.Round(size.Y / Grid) * Grid));
        }
        size = Vector2.Max(size, new Vector2(0.1f));
        var trial = Clone(obj);
        var clamped = false;
        for (var i = 0; i < 400; i++)
        {
            Footprint.SetSize(trial, size);
            if (keepCorner is { } corner && obj is not FinishObject)
            {
                var half = Footprint.Of(trial, Level).Size * 0.5f;
                // The kept corner is the footprint's (-x, -z) corner in the object's own frame.
                trial.Position = obj.Position;
                trial.Position = corner + (Footprint.ToLevel(trial, half) - obj.Position);
            }
            if (obj is FinishObject || InCorridor(trial))
            {
                break;
            }
            clamped = true;
            var across = MathF.Abs(MathF.Cos(obj.Rotation * MathF.PI / 180f)) >= 0.5f;
            size = across ? size with { X = size.X * 0.98f } : size with { Y = size.Y * 0.98f };
            if (MathF.Min(size.X, size.Y) < 0.1f)
            {
                // It does not fit at any size from here: its place is the problem, not its size.
                return false;
            }
        }
        if (clamped)
        {
            Warning = $"Resize clamped to the corridor's width ({LevelWriter.Text(Level.Width)}).";
        }
        Change([index], o =>
        {
            Footprint.SetSize(o, Footprint.Of(trial, Level).Size);
            o.Position = trial.Position;
        });
        return true;
    }

    /// <summary>True when the object's footprint lies between the side walls.</summary>
    public bool InCorridor(LevelObject obj)
    {
        var half = Level.Width * 0.5f + 0.01f;
        var (offset, size) = Footprint.Of(obj, Level);
        for (var i = 0; i < 4; i++)
        {
            var c = offset + (size * 0.5f * new Vector2(i % 2 == 0 ? -1f : 1f, i < 2 ? -1f : 1f));
            if (MathF.Abs(Footprint.ToLevel(obj, c).X) > half)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Moves the selection by <paramref name="delta"/> as it is (arrow keys: a snap step, ten with Shift); a finish moves along z only.</summary>
    public void Nudge(Vector2 delta) => Change(Selection, o => o.Position += o is FinishObject ? new Vector2(0f, delta.Y) : delta);

    public void SelectAll()
    {
        var all = new int[Level.Objects.Count];
        for (var i = 0; i < all.Length; i++)
        {
            all[i] = i;
        }
        Select(all);
    }

    /// <summary>The ground rectangle (min, max) the footprints of <paramref name="indices"/> cover; null for none.</summary>
    public (Vector2 Min, Vector2 Max)? Bounds(IReadOnlyList<int> indices)
    {
        if (indices.Count == 0)
        {
            return null;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var i in indices)
        {
            var obj = Level.Objects[i];
            var (offset, size) = Footprint.Of(obj, Level);
            for (var c = 0; c < 4; c++)
            {
                var p = Footprint.ToLevel(obj, offset + (size * 0.5f * new Vector2(c % 2 == 0 ? -1f : 1f, c < 2 ? -1f : 1f)));
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        return (min, max);
    }

    // ---- groups: the clipboard and prefabs hold objects as the level file does, around the group's middle

    /// <summary>The objects of <paramref name="indices"/> as JSON text in the file's format, placed about their middle.</summary>
    public string GroupText(IReadOnlyList<int> indices, string? prefab = null)
    {
        var first = Level.Objects[indices[0]].Position;
        var min = first;
        var max = first;
        foreach (var i in indices)
        {
            min = Vector2.Min(min, Level.Objects[i].Position);
            max = Vector2.Max(max, Level.Objects[i].Position);
        }
        var middle = SnapPoint((min + max) * 0.5f);
        var sb = new System.Text.StringBuilder("{\n");
        if (prefab is not null)
        {
            sb.Append("  \"prefab\": ").Append(JsonValue.Create(prefab).ToJsonString()).Append(",\n");
        }
        sb.Append("  \"objects\": [");
        for (var k = 0; k < indices.Count; k++)
        {
            var copy = Clone(Level.Objects[indices[k]]);
            copy.Position -= copy is FinishObject ? new Vector2(0f, middle.Y) : middle;
            sb.Append(k == 0 ? "\n" : ",\n").Append("    ").Append(LevelWriter.Inline(LevelWriter.ObjectNode(copy)));
        }
        sb.Append("\n  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Reads a group of objects (the clipboard's text, a prefab file) by the reader's rules, in this level's
    /// settings; the reader's objection, or why the text is no group, comes back in <paramref name="error"/>.
    /// </summary>
    public List<LevelObject>? ReadGroup(string text, string source, out string? error)
    {
        error = null;
        JsonArray? objects;
        try
        {
            objects = JsonNode.Parse(text, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })?["objects"] as JsonArray;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or ArgumentException)
        {
            objects = null;
        }
        if (objects is null || objects.Count == 0)
        {
            error = $"{source}: not a group of level objects (a JSON object with an \"objects\" list).";
            return null;
        }
        var level = LevelWriter.LevelNode(Level);
        var list = (JsonArray)objects.DeepClone();
        var finishes = 0;
        foreach (var node in list)
        {
            finishes += node?["type"]?.GetValueKind() == System.Text.Json.JsonValueKind.String && (string?)node["type"] == "finish" ? 1 : 0;
        }
        if (finishes == 0)
        {
            list.Add(new JsonObject { ["type"] = "finish", ["z"] = 0 });
        }
        level["objects"] = list;
        // A group sits about the origin; the level's length would refuse a group's objects behind the start.
        level["length"] = 1000;
        try
        {
            var read = LevelReader.Read(level.ToJsonString(), source).Objects;
            if (finishes == 0)
            {
                read.RemoveAt(read.Count - 1);
            }
            return read;
        }
        catch (LevelFormatException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Adds a group read by <see cref="ReadGroup"/> about <paramref name="at"/> and selects it; a finish in it joins
    /// only a level without one. The objection when nothing was added, else null.
    /// </summary>
    public string? Paste(string text, Vector2 at, string source = "clipboard")
    {
        Warning = null;
        var group = ReadGroup(text, source, out var error);
        if (group is null)
        {
            return error;
        }
        var next = Next();
        var added = new List<int>();
        var place = SnapPoint(at);
        var hasFinish = Level.Objects.Exists(o => o is FinishObject);
        foreach (var obj in group)
        {
            if (obj is FinishObject)
            {
                if (hasFinish)
                {
                    Warning = "The level has its finish: the group's was left out.";
                    continue;
                }
                hasFinish = true;
                obj.Position = new Vector2(0f, obj.Position.Y + place.Y);
            }
            else
            {
                obj.Position += place;
            }
            next.Level.Objects.Add(obj);
            added.Add(next.Level.Objects.Count - 1);
        }
        if (added.Count == 0)
        {
            return Warning;
        }
        Commit(next with { Selection = [.. added] });
        return null;
    }

    /// <summary>Copies the selection one grid step aside and selects the copies.</summary>
    public void Duplicate()
    {
        if (Selection.Count == 0)
        {
            return;
        }
        var next = Next();
        var offset = new Vector2(MathF.Max(Grid, 1f), MathF.Max(Grid, 1f));
        var copies = new List<int>();
        foreach (var i in Selection)
        {
            var copy = Clone(Level.Objects[i]);
            if (copy is not FinishObject)
            {
                copy.Position += offset;
            }
            next.Level.Objects.Add(copy);
            copies.Add(next.Level.Objects.Count - 1);
        }
        Commit(next with { Selection = [.. copies] });
    }

    public void Delete()
    {
        if (Selection.Count == 0)
        {
            return;
        }
        var next = Next();
        var doomed = new HashSet<int>(Selection);
        next.Level.Objects.Clear();
        for (var i = 0; i < Level.Objects.Count; i++)
        {
            if (!doomed.Contains(i))
            {
                next.Level.Objects.Add(Level.Objects[i]);
            }
        }
        Commit(next with { Selection = [] });
    }

    /// <summary>What is wrong with <paramref name="text"/> for a field, by the reader's rules; null when it is fine.</summary>
    /// <param name="index">The object, or -1 for the level's own fields.</param>
    public string? Check(int index, EditorField field, string text) => Try(index, field, text, out _, out _);

    /// <summary>Applies typed text to a field when the reader accepts it; returns the reader's objection otherwise.</summary>
    public string? SetField(int index, EditorField field, string text)
    {
        var error = Try(index, field, text, out var obj, out var head);
        if (error is not null)
        {
            return error;
        }
        var next = Next();
        if (obj is not null)
        {
            next.Level.Objects[index] = obj;
        }
        else if (head is not null)
        {
            var l = next.Level;
            (l.Name, l.Length, l.Width, l.Runner, l.Ball, l.Camera, l.Aim, l.Look) =
                (head.Name, head.Length, head.Width, head.Runner, head.Ball, head.Camera, head.Aim, head.Look);
        }
        if (LevelWriter.Write(next.Level) != ToJson())
        {
            Commit(next);
        }
        return null;
    }

    /// <summary>
    /// Applies typed text to a field of every object in <paramref name="indices"/> (the selection) as one step, when
    /// the reader accepts it for each; else the first objection, naming the object.
    /// </summary>
    public string? SetFieldOfAll(IReadOnlyList<int> indices, EditorField field, string text)
    {
        var next = Next();
        foreach (var i in indices)
        {
            if (Try(i, field, text, out var obj, out _) is { } error)
            {
                return indices.Count > 1 ? $"object {i}: {error}" : error;
            }
            next.Level.Objects[i] = obj!;
        }
        if (LevelWriter.Write(next.Level) != ToJson())
        {
            Commit(next);
        }
        return null;
    }

    /// <summary>The panel's text of a field shared by <paramref name="indices"/>: their value when they agree, else "(mixed)".</summary>
    public string FieldTextOfAll(IReadOnlyList<int> indices, EditorField field)
    {
        var text = FieldText(indices[0], field);
        for (var k = 1; k < indices.Count; k++)
        {
            if (FieldText(indices[k], field) != text)
            {
                return Mixed;
            }
        }
        return text;
    }

    public const string Mixed = "(mixed)";

    /// <summary>The panel's text of a field: the value in force, defaults included.</summary>
    public string FieldText(int index, EditorField field)
    {
        var node = index < 0 ? LevelWriter.LevelNode(Level, keepDefaults: true) : LevelWriter.FullNode(Level.Objects[index]);
        return EditorFields.Show(EditorFields.Get(node, field.Path));
    }

    /// <summary>
    /// The level as the file would hold it, the latest state the reader accepts: the one standing, else the last
    /// before it in the history (a copy kept aside must open again); null when none does.
    /// </summary>
    public string? LastReadableJson()
    {
        if (Problem is null)
        {
            return ToJson();
        }
        for (var i = undo.Count - 1; i >= 0; i--)
        {
            var json = LevelWriter.Write(undo[i].Level);
            try
            {
                LevelReader.Read(json, Path.GetFileName(File));
                return json;
            }
            catch (LevelFormatException)
            {
                // An older state may still be one the reader takes.
            }
        }
        return null;
    }

    /// <summary>Replaces the whole level (the unsaved changes of a last session) as one step that Ctrl+Z takes back.</summary>
    public void Restore(LevelData level) => Commit(new State(Copy(level), []));

    public bool Undo() => Step(undo, redo);

    public bool Redo() => Step(redo, undo);

    private bool Step(List<State> from, List<State> to)
    {
        if (from.Count == 0)
        {
            return false;
        }
        to.Add(current);
        current = from[^1];
        from.RemoveAt(from.Count - 1);
        Version++;
        Dirty = true;
        return true;
    }

    private string? Try(int index, EditorField field, string text, out LevelObject? obj, out LevelData? head)
    {
        obj = null;
        head = null;
        var value = EditorFields.Parse(field.Kind, text);
        var level = LevelWriter.LevelNode(Level);
        var objects = new JsonArray();
        if (index < 0)
        {
            EditorFields.Set(level, field.Path, value);
            // The level's own fields are checked beside a lone finish; where the objects sit is the whole level's check.
            objects.Add(new JsonObject { ["type"] = "finish", ["z"] = 0 });
        }
        else
        {
            var node = LevelWriter.ObjectNode(Level.Objects[index]);
            EditorFields.Set(node, field.Path, value);
            objects.Add(node);
            if (Level.Objects[index] is not FinishObject)
            {
                objects.Add(new JsonObject { ["type"] = "finish", ["z"] = 0 });
            }
        }
        level["objects"] = objects;
        try
        {
            var read = LevelReader.Read(level.ToJsonString(), Path.GetFileName(File));
            if (index < 0)
            {
                head = read;
            }
            else
            {
                obj = read.Objects[0];
                obj.Label = Level.Objects[index].Label;
            }
            return null;
        }
        catch (LevelFormatException e)
        {
            return EditorFields.Problem(e.Message, field.Path);
        }
    }

    private void Change(IReadOnlyList<int> indices, Action<LevelObject> edit)
    {
        if (indices.Count == 0)
        {
            return;
        }
        var next = Next();
        foreach (var i in indices)
        {
            var copy = Clone(Level.Objects[i]);
            edit(copy);
            next.Level.Objects[i] = copy;
        }
        Commit(next);
    }

    private State Next() => new(Copy(Level), current.Selection);

    private void Commit(State next)
    {
        undo.Add(current);
        redo.Clear();
        current = next;
        Version++;
        Dirty = true;
    }

    private Vector2 SnapPoint(Vector2 p) =>
        Snap ? new Vector2(MathF.Round(p.X / Grid) * Grid, MathF.Round(p.Y / Grid) * Grid) : p;

    private int[] Valid(int[] indices)
    {
        var list = new List<int>();
        foreach (var i in indices)
        {
            if (i >= 0 && i < Level.Objects.Count && !list.Contains(i))
            {
                list.Add(i);
            }
        }
        return [.. list];
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        return d > 180f ? d - 360f : d <= -180f ? d + 360f : d;
    }

    /// <summary>A level sharing the settings and objects (both replaced, never changed, by edits) in a new list.</summary>
    private static LevelData Copy(LevelData l) => new()
    {
        Name = l.Name,
        Length = l.Length,
        Width = l.Width,
        Runner = l.Runner,
        Ball = l.Ball,
        Camera = l.Camera,
        Aim = l.Aim,
        Look = l.Look,
        Objects = new List<LevelObject>(l.Objects),
    };

    public static LevelObject Clone(LevelObject obj)
    {
        var copy = (LevelObject)ShallowCopy(obj);
        switch (copy)
        {
            case BricksObject b:
                b.Colors = new List<Engine.Color>(b.Colors);
                break;
            case FinishObject f:
                f.Targets = f.Targets.ConvertAll(t => (TargetObject)Clone(t));
                break;
        }
        return copy;
    }

    private sealed record State(LevelData Level, int[] Selection);
}

/// <summary>One thing the reader refuses in a level, at its object (-1 when it is the level's).</summary>
public sealed record LevelProblem(int Index, string Message);
