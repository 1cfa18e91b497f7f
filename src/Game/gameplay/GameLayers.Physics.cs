using Engine.Physics;

namespace Gameplay;

public static partial class GameLayers
{
    /// <summary>Names the game's layers, sets the collision matrix and the callback reuse of the current runtime; idempotent.</summary>
    public static void Setup()
    {
        Layers.SetName(Ball, "Ball");
        Layers.SetName(Wall, "Wall");
        Layers.SetName(Pad, "Pad");
        Layers.SetName(Brick, "Brick");
        Layers.SetName(Target, "Target");
        Layers.SetName(Coin, "Coin");
        Layers.SetName(Player, "Player");
        Layers.SetName(Trigger, "Trigger");
        // Clones start inside each other and coins inside the target that spilled them: neither may push.
        Physics.IgnoreLayerCollision(Ball, Ball);
        Physics.IgnoreLayerCollision(Ball, Coin);
        Physics.IgnoreLayerCollision(Ball, Player);
        Physics.IgnoreLayerCollision(Coin, Coin);
        Physics.IgnoreLayerCollision(Coin, Target);
        Physics.IgnoreLayerCollision(Coin, Pad);
        Physics.IgnoreLayerCollision(Coin, Player);
        Physics.IgnoreLayerCollision(Coin, Trigger);
        Physics.IgnoreLayerCollision(Coin, Brick);
        Physics.IgnoreLayerCollision(Brick, Pad);
        // No gameplay component keeps a Collision past its callback, and hundreds of balls bounce every frame.
        Physics.ReuseCollisionCallbacks = true;
    }
}
