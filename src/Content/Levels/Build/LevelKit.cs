using System.Numerics;
using Content.Prefabs;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Fx;
using Gameplay;

namespace Content.Levels.Build;

/// <summary>
/// The templates of one level, kept under an inactive "Templates" entity so they never run themselves: the ball,
/// the coin, the brick and the effects. Copies are made by the gameplay components at run time.
/// </summary>
internal sealed class LevelKit
{
    public const float BallRadius = 0.45f;
    public const float BallHeight = 0.5f;

    public LevelKit(Transform parent, Palette palette, LevelData level)
    {
        Palette = palette;
        var holder = new Entity("Templates", parent);
        holder.SetActive(false);
        Holder = holder.Transform;
        HitSpark = Shapes.Burst("HitSpark", Holder, Color.FromHtml("#3fd0ff"), 8, 3f, 0.14f, 0.25f, 0f);
        BrickBurst = Shapes.Burst("BrickBurst", Holder, Color.FromHtml("#ff8c42"), 36, 7f, 0.55f, 0.7f, 2f);
        CollectFx = Shapes.Burst("CollectFx", Holder, Color.FromHtml("#ffd23f"), 30, 4f, 0.22f, 0.7f, -0.5f);
        Ball = MakeBall(level);
        Coin = MakeCoin();
        CoinPopup = MakeCoinPopup();
        Brick = MakeBrick();
    }

    public Palette Palette { get; }

    public Transform Holder { get; }

    public Ball Ball { get; }

    public Coin Coin { get; }

    public Entity Brick { get; }

    /// <summary>The "+n" label that floats up from a target that spills coins.</summary>
    public DamagePopup CoinPopup { get; }

    public Entity HitSpark { get; }

    public Entity BrickBurst { get; }

    public Entity CollectFx { get; }

    /// <summary>A ball entity (also used for the level's start ball).</summary>
    public Ball MakeBall(LevelData level, Transform? parent = null)
    {
        var e = new Entity("Ball", parent ?? Holder) { Layer = GameLayers.Ball };
        e.Transform.LocalScale = new Vector3(BallRadius * 2f);
        Shapes.Render(e, PrimitiveMesh.Sphere, Palette.Get(Palette.Ball));
        var body = e.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 1f;
        body.Drag = 0f;
        body.AngularDrag = 0f;
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        // Continuous detection costs several times the step; it is needed only when one step moves the ball
        // further than its radius (walls are at least a unit thick).
        if (level.Ball.Speed * Clock.DefaultFixedDeltaTime > BallRadius)
        {
            body.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        }
        var collider = e.AddComponent<SphereCollider>();
        collider.radius = 0.5f;
        collider.material = new PhysicMaterial("Ball") { Bounciness = 0f, DynamicFriction = 0f, StaticFriction = 0f };
        var trail = e.AddComponent<TrailRenderer>();
        trail.Time = 0.45f;
        trail.StartWidth = BallRadius * 1.8f;
        trail.EndWidth = 0f;
        trail.StartColor = Palette.BallTrail;
        trail.EndColor = Palette.BallTrail.WithAlpha(0f);
        var movement = e.AddComponent<BallMovement>();
        movement.maxSpeed = level.Ball.Speed;
        movement.bounceMask = GameLayers.BallBounceMask;
        e.AddComponent<Ball>();
        e.AddComponent<BallHitDispatcher>();
        e.AddComponent<BallEffects>().fxHit = HitSpark;
        return e.GetComponent<Ball>()!;
    }

    private DamagePopup MakeCoinPopup()
    {
        var e = new Entity("CoinPopup", Holder);
        var label = e.AddComponent<TextLabel3D>();
        label.size = 0.7f;
        var popup = e.AddComponent<DamagePopup>();
        popup.TextMesh = label;
        popup.PositiveColor = Palette.Coin;
        popup.ExtraY = 1.5f;
        popup.FloatDuration = 0.4f;
        popup.JumpPower = 1.2f;
        return popup;
    }

    private Coin MakeCoin()
    {
        // The picture is a child: the collection punch scales the coin's own transform by up to (2, 2, 2),
        // which must act on a unit root rather than on the flat disc's proportions.
        var e = new Entity("Coin", Holder) { Layer = GameLayers.Coin };
        Shapes.Visual("Disc", e.Transform, PrimitiveMesh.Cylinder, Palette.Get(Palette.Coin), Vector3.Zero, new Vector3(0.7f, 0.06f, 0.7f));
        var body = e.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.Drag = 0.5f;
        var collider = e.AddComponent<BoxCollider>();
        collider.size = new Vector3(0.7f, 0.15f, 0.7f);
        var coin = e.AddComponent<Coin>();
        coin.minForce = 150f;
        coin.maxForce = 300f;
        return coin;
    }

    private Entity MakeBrick()
    {
        var e = new Entity("Brick", Holder) { Layer = GameLayers.Brick };
        e.Transform.LocalScale = new Vector3(1.6f, 0.95f, 0.95f);
        Shapes.Render(e, PrimitiveMesh.Cube, Palette.Get(Color.FromHtml("#ff7a59")));
        var body = e.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.Constraints = RigidbodyConstraints.FreezeRotationY;
        e.AddComponent<BoxCollider>().size = Vector3.One;
        var brick = e.AddComponent<DestroyableBrick>();
        brick.blinkColor = new Color(1f, 1f, 1f, 0.85f);
        brick.fxDestroy = BrickBurst;
        return e;
    }
}
