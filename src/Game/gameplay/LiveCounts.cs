using Engine;

namespace Gameplay;

/// <summary>
/// How many balls and coins are live (enabled in an active scene) in a runtime, and the caps that keep a level
/// from multiplying them without end: gates in a row double the balls at each gate, and targets spill coins on
/// every hit. A clone or a spill beyond the cap is simply not made.
/// </summary>
public static class LiveCounts
{
    public const int MaxBalls = 100;

    public const int MaxCoins = 1000;

    private sealed class Counts
    {
        public int Balls;
        public int Coins;
    }

    public static int Balls(Runtime runtime) => Of(runtime).Balls;

    public static int Coins(Runtime runtime) => Of(runtime).Coins;

    /// <summary>How many more balls may be made now.</summary>
    public static int BallRoom(Runtime runtime) => Math.Max(0, MaxBalls - Of(runtime).Balls);

    /// <summary>How many more coins may be made now.</summary>
    public static int CoinRoom(Runtime runtime) => Math.Max(0, MaxCoins - Of(runtime).Coins);

    internal static void AddBall(Runtime runtime, int delta) => Of(runtime).Balls += delta;

    internal static void AddCoin(Runtime runtime, int delta) => Of(runtime).Coins += delta;

    private static Counts Of(Runtime runtime) => runtime.Local<Counts>();
}
