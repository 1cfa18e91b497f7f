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
        return Path.Combine(Application.persistentDataPath, CheckedFileName(model) + ".save");
    }

    /// <summary>
    /// Writes the model's whole text. The text goes to a temporary file in the same folder that then replaces
    /// the model's file, so a process that dies mid-write leaves the previous file intact. Errors reach the caller.
    /// </summary>
    public static void SaveMe(this HyperModel model)
    {
        var path = model.GetSavePath();
        var text = SaveWriter.Write(model);
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = Utf8NoBom.GetBytes(text);
            stream.Write(bytes);
            stream.Flush(true);
        }
        File.Move(temp, path, true);
    }

    /// <summary>
    /// Resets the model, then overwrites it from its file when there is one. A file that cannot be read as a model
    /// text is moved aside to <c>&lt;asset name&gt;.save.corrupt</c> with a warning, and the model keeps its reset
    /// values. A missing file is silent. Errors of file access reach the caller.
    /// </summary>
    public static void LoadMe(this HyperModel model)
    {
        model.Reset();
        var path = model.GetSavePath();
        if (!File.Exists(path))
        {
            return;
        }
        var bytes = File.ReadAllBytes(path);
        try
        {
            SaveReader.Overwrite(bytes, model);
        }
        catch (FormatException e)
        {
            var aside = path + ".corrupt";
            File.Move(path, aside, true);
            Log.Warning($"Save file '{path}' of {model.Name} cannot be read ({e.Message}); moved to '{aside}', {model.Name} starts from its reset values.");
        }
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
