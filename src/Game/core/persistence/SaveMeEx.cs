using System.Text;
using Engine;

namespace Kernel;

/// <summary>Saving and loading of persistent models, one file per model in the persistent data folder.</summary>
public static class SaveMeEx
{
    private static readonly UTF8Encoding Utf8NoBom = new(false, true);

    /// <summary>The model's file: the persistent data folder joined with <c>&lt;asset name&gt;.save</c>.</summary>
    public static string GetSavePath(this HyperModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        return Path.Combine(Application.PersistentDataPath, CheckedFileName(model) + ".save");
    }

    /// <summary>The largest model file read; anything bigger is treated as damaged (no model comes near it).</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>
    /// Writes the model's whole text. The text goes to a fresh temporary file in the same folder that then
    /// replaces the model's file, so a process that dies mid-write leaves the previous file intact, and nothing
    /// planted at either name is written through (<see cref="SafeFile.WriteReplace"/>). A failure of the disk
    /// does not reach the caller: the game goes on with its progress in memory, <see cref="SaveHealth"/> warns
    /// once and tells the screen, and the next save tries again.
    /// </summary>
    public static void SaveMe(this HyperModel model)
    {
        var path = model.GetSavePath();
        var bytes = Utf8NoBom.GetBytes(SaveWriter.Write(model));
        try
        {
            SafeFile.WriteReplace(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveHealth.Current.ReportFailure(model.Name, path, e.Message);
            return;
        }
        SaveHealth.Current.ReportSuccess(model.Name, path);
    }

    /// <summary>
    /// Resets the model, then overwrites it from its file when there is one. A file that cannot be read as a model
    /// text, or cannot be read at all (no permission, a directory, a link or pipe in its place, over
    /// <see cref="MaxFileBytes"/>), is moved aside to <c>&lt;asset name&gt;.save.corrupt</c> with a warning naming
    /// the file and the reason, and the model keeps its reset values. Keys that name no member of the model are
    /// ignored, with a warning naming them and a copy of the file kept as <c>&lt;asset name&gt;.save.unknown-keys</c>
    /// before the next save replaces it. A missing file is silent.
    /// </summary>
    public static void LoadMe(this HyperModel model)
    {
        model.Reset();
        var path = model.GetSavePath();
        byte[]? bytes;
        try
        {
            bytes = SafeFile.ReadAll(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PutAside(model, path, e is UnsafeFileException u ? u.Reason : e.Message);
            return;
        }
        if (bytes is null)
        {
            return;
        }
        var unknown = new List<string>();
        try
        {
            SaveReader.Overwrite(bytes, model, unknown);
        }
        catch (FormatException e)
        {
            PutAside(model, path, e.Message);
            return;
        }
        if (unknown.Count > 0)
        {
            KeepCopy(model, path, bytes, unknown);
        }
    }

    /// <summary>
    /// <see cref="LoadMe"/> for the game's own models: then <see cref="HyperModel.BringIntoRange"/>, with a warning
    /// naming the file and the values, so progress that could never be played is neither shown nor kept.
    /// </summary>
    public static void LoadMeInRange(this HyperModel model)
    {
        model.LoadMe();
        if (model.BringIntoRange() is { } what)
        {
            Log.Warning($"Save file '{model.GetSavePath()}' of {model.Name} holds values the game never writes ({what}); they are brought into range.");
        }
    }

    private static void PutAside(HyperModel model, string path, string reason)
    {
        var aside = SafeFile.MoveAside(path, path + ".corrupt");
        var where = aside is null ? "it could not be moved aside" : $"moved to '{aside}'";
        Log.Warning($"Save file '{path}' of {model.Name} cannot be read ({reason}); {where}, {model.Name} starts from its reset values.");
    }

    private static void KeepCopy(HyperModel model, string path, byte[] bytes, List<string> unknown)
    {
        var copy = path + ".unknown-keys";
        string kept;
        try
        {
            SafeFile.WriteReplace(copy, bytes);
            kept = $"a copy of the file is kept as '{copy}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            kept = $"a copy could not be kept ({e.Message})";
        }
        Log.Warning($"Save file '{path}' of {model.Name} has keys that name nothing in it ({string.Join(", ", unknown)}); they are ignored and the next save drops them; {kept}.");
    }

    private static string CheckedFileName(HyperModel model)
    {
        var name = model.Name;
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
            || name.Contains('/') || name.Contains('\\') || name is "." or "..")
        {
            throw new InvalidOperationException($"{model.GetType().Name} '{name}': the asset name is not a usable file name for its save file.");
        }
        return name;
    }
}
