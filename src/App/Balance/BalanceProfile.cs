namespace App.Balance;

/// <summary>A kind of player the bot stands in for: how late it reacts and how far it misses where it steers to.</summary>
internal sealed record BalanceProfile(string Name, int ReactionFrames, float AimError)
{
    /// <summary>Looks every other frame and steers almost exactly.</summary>
    public static readonly BalanceProfile Sharp = new("sharp", 2, 0.15f);

    /// <summary>Reacts a third of a second late and misses by up to one and a half metres.</summary>
    public static readonly BalanceProfile Sloppy = new("sloppy", 20, 1.5f);

    public static readonly BalanceProfile[] All = [Sharp, Sloppy];
}
