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

    /// <summary>
    /// Brings values the game never writes (a hand-edited or damaged file) into range after loading; returns what
    /// was out of range ("Level -5"), or null. Storing and reading keep whatever they are given.
    /// </summary>
    public virtual string? BringIntoRange() => null;

    /// <summary><paramref name="value"/> clamped to min..max; when it was outside, "name value" is added to <paramref name="what"/>.</summary>
    protected static int Clamped(string name, int value, int min, int max, List<string> what)
    {
        ArgumentNullException.ThrowIfNull(what);
        if (value >= min && value <= max)
        {
            return value;
        }
        what.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name} {value}"));
        return Math.Clamp(value, min, max);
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
