namespace App.Balance;

/// <summary>
/// A kind of player the bot stands in for: how late it reacts, how far it misses where it steers to, and how often
/// a look ends without a drag (the finger slipped or came too late).
/// </summary>
internal sealed record BalanceProfile(string Name, int ReactionFrames, float AimError, float DragMissChance = 0f)
{
    /// <summary>Looks every other frame and steers almost exactly.</summary>
    public static readonly BalanceProfile Sharp = new("sharp", 2, 0.15f);

    /// <summary>Reacts a third of a second late and misses by up to one and a half metres.</summary>
    public static readonly BalanceProfile Sloppy = new("sloppy", 20, 1.5f);

    /// <summary>Reacts six tenths of a second late, misses by up to two and a half metres and drags at only three looks in five.</summary>
    public static readonly BalanceProfile Novice = new("novice", 36, 2.5f, 0.4f);

    public static readonly BalanceProfile[] All = [Sharp, Sloppy, Novice];
}
