using Engine;

namespace Kernel;

/// <summary>
/// Base of every persistent model: a data asset that saves its <see cref="SaveMeAttribute"/> members to
/// <c>&lt;asset name&gt;.save</c> in the persistent data folder (<see cref="SaveMeEx"/>).
/// </summary>
public abstract class HyperModel : DataAsset
{
    /// <summary>An identifier shown in the editing tools; set only by <see cref="GenerateIdButton"/>. Not saved.</summary>
    public string Id = "";

    /// <summary>Brings the model to its starting values; <see cref="SaveMeEx.LoadMe"/> calls it before reading.</summary>
    public virtual void Reset()
    {
    }

    public void GenerateIdButton() => Id = Guid.NewGuid().ToString("D");

    public void ResetButton() => Reset();

    public void SaveToFile()
    {
        Log.Info($"Saving {Name} to {SaveMeEx.GetSavePath(this)}");
        this.SaveMe();
    }

    public void LoadFromFile()
    {
        Log.Info($"Loading {Name} from {SaveMeEx.GetSavePath(this)}");
        this.LoadMe();
    }
}
