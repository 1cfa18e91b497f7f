namespace Gameplay;

/// <summary>The physics layers of a level and the ball's default bounce mask.</summary>
public static partial class GameLayers
{
    public const int Default = 0;
    public const int Ball = 8;
    public const int Wall = 9;
    public const int Pad = 10;
    public const int Brick = 11;
    public const int Target = 12;
    public const int Coin = 13;
    public const int Player = 14;
    public const int Trigger = 15;

    /// <summary>Walls, pads, bricks and targets steer the ball; coins, the runner's body and triggers do not.</summary>
    public const int BallBounceMask = (1 << Wall) | (1 << Pad) | (1 << Brick) | (1 << Target);
}
