using Engine;

namespace Kernel;

/// <summary>
/// Keeps one save record in <c>&lt;persistent data folder&gt;/&lt;saveName&gt;.save</c> (<see cref="BinarySaveFile"/>).
/// Reading never fails: a missing, damaged or foreign file gives a fresh record.
/// </summary>
public class SaveManager : Singleton<SaveManager>
{
    public string saveName = "game";

    public bool ClearOnStart;

    /// <summary>The record returned by <see cref="Get{T}"/>.</summary>
    public SaveDataBase? _saveData;

    protected override void Awake() => EngineObject.DontDestroyOnLoad(Instance);

    public string GetSavePath() => Path.Combine(Application.PersistentDataPath, saveName + ".save");

    /// <summary>
    /// Writes the record to a temporary file that then replaces the save, so a process killed mid-write leaves
    /// the previous record; errors reach the caller.
    /// </summary>
    public bool SaveGame(SaveDataBase data)
    {
        BinarySaveFile.Save(GetSavePath(), data);
        return true;
    }

    /// <summary>
    /// The stored record; a new one when there is no file (without a start date) or when it cannot be read (with
    /// a start date). Its last launch date is set to now in every case.
    /// </summary>
    public T LoadGame<T>()
        where T : SaveDataBase, new()
    {
        var path = GetSavePath();
        T? result;
        if (SafeFile.Inspect(path) != FileKind.Missing)
        {
            if (!BinarySaveFile.TryLoad(path, out result) || result is null)
            {
                result = new T { startDate = SaveDataBase.Now() };
            }
        }
        else
        {
            result = new T();
        }
        result.lastLaunchDate = SaveDataBase.Now();
        return result;
    }

    /// <summary>The cached record, loaded on first use; null when the cached record is not a T.</summary>
    public T? Get<T>()
        where T : SaveDataBase, new()
    {
        _saveData ??= LoadGame<T>();
        return _saveData as T;
    }

    /// <summary>Drops the cached record and deletes the file; a failure to delete is logged and ignored.</summary>
    public void ClearSaves()
    {
        _saveData = null;
        var path = GetSavePath();
        try
        {
            SafeFile.RemoveEntry(path);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Deleting save file '{path}' failed");
        }
    }
}
