using System.Runtime.CompilerServices;
using Engine;

namespace Kernel;

/// <summary>
/// A named object made by content code (the boot scene) and shared by reference for the whole run: models,
/// tuning values. It belongs to no scene, so scene loads never destroy it.
/// </summary>
public abstract class DataAsset : EngineObject
{
    private static readonly ConditionalWeakTable<object, StrongBox<int>> Ids = new();
    private static int lastId;

    protected DataAsset()
    {
        Name = GetType().Name;
    }

    /// <summary>
    /// A process-unique number for the object (process-wide on purpose: numbers never repeat across runtimes), given on first request (save files write references to engine
    /// objects as this number).
    /// </summary>
    public static int GetInstanceId(EngineObject? obj)
    {
        if (obj is null)
        {
            return 0;
        }
        return Ids.GetValue(obj, static _ => new StrongBox<int>(Interlocked.Increment(ref lastId))).Value;
    }

    /// <summary>Makes an asset of type T with the given name.</summary>
    public static T Create<T>(string name)
        where T : DataAsset, new() => new() { Name = name };
}
