using System.Globalization;

namespace Kernel;

/// <summary>A save record of <see cref="SaveManager"/>; dates are local binary date values as decimal text.</summary>
[Serializable]
public abstract class SaveDataBase
{
    /// <summary>When the record was started.</summary>
    public string? startDate;

    /// <summary>When the record was last loaded.</summary>
    public string? lastLaunchDate;

    /// <summary>Now, as the text the date fields hold.</summary>
    public static string Now() => DateTime.Now.ToBinary().ToString(CultureInfo.InvariantCulture);
}

[Serializable]
public class SaveData : SaveDataBase
{
    public int level;

    public int coins;

    public List<string> guns = new();
}
