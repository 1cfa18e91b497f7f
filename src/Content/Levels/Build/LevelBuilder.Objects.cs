/*
 * Turns the object records of a level into entities with pictures, colliders and gameplay
 * components. BuildAll hands over one record at a time once root and kit are set; BuildObject
 * picks the maker by the record's type, then adds motion when the record asks for it. Most makers
 * begin with Place, take materials from the shared palette and templates from the kit. Because the
 * root is still inactive, fields set after AddComponent are in place before the components start.
 * Finish also calls Target, with its own entity as the parent.
 */
using System.Numerics;
using Content.Prefabs;
using Engine;
using Engine.Haptics;
using Engine.Physics;
using Engine.Rendering;
using Fx;
using Gameplay;

namespace Content.Levels.Build;

internal sealed partial class LevelBuilder
{
    /// <summary>
    /// The record's type alone decides the maker, so a new kind of object needs a case here; a type
    /// without one throws and stops the build.
    /// </summary>
    private void BuildObject(LevelObject obj)
    {
        var e = obj switch
        {
            WallObject w => Wall(w),
            PadObject p => PadEntity(p),
            BricksObject b => Bricks(b),
            TargetObject t => Target(t, root),
            CoinsObject c => Coins(c),
            GateObject g => Gate(g),
            BallObject b => RestingBall(b),
            CollectibleObject c => CollectibleEntity(c),
            StopObject s => Stop(s),
            FinishObject f => Finish(f),
            _ => throw new InvalidOperationException(obj.Label),
        };
        if (obj.Move is { } move)
        {
            var mover = e.AddComponent<Mover>();
            // Level offsets are two-dimensional and their Y is the world's z: an offset of (2, 3)
            // becomes (2, 0, 3), so the height is left alone.
            mover.offset = new Vector3(move.Offset.X, 0f, move.Offset.Y);
            mover.period = move.Period;
            mover.phase = move.Phase;
            // Reuses a body the entity already has before adding one. Kinematic and without
            // gravity, it is not pushed about by forces while the mover is in charge of it.
            var body = e.GetComponent<Rigidbody>() ?? e.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
        }
    }

    /// <summary>
    /// Puts the record's X and Y on the ground plane as local x and z, and turns the entity about
    /// the vertical axis by the rotation in degrees. The position is relative to the parent, which
    /// matters for the targets of a finish. The origin lies at y 0, so the makers lift their own
    /// pictures and colliders.
    /// </summary>
    private Entity Place(string name, LevelObject obj, int layer, Transform parent)
    {
        var e = new Entity(name, parent) { Layer = layer };
        e.Transform.LocalPosition = new Vector3(obj.Position.X, 0f, obj.Position.Y);
        e.Transform.LocalRotation = MathEx.Euler(0f, obj.Rotation, 0f);
        return e;
    }

    private Entity Wall(WallObject w)
    {
        var e = Place("Wall", w, GameLayers.Wall, root);
        var size = new Vector3(w.Size.X, w.Height, w.Size.Y);
        // Lifted by half its height, the block stands on the floor. Without a colour of its own it
        // takes the level's wall colour moved 15% towards white, which sets it apart from the
        // corridor's sides.
        Shapes.Visual("Block", e.Transform, PrimitiveMesh.Cube, palette.Get(w.Color ?? Color.Lerp(level.Look.Walls, Color.White, 0.15f)), new Vector3(0f, w.Height * 0.5f, 0f), size);
        var box = e.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, w.Height * 0.5f, 0f);
        box.size = size;
        return e;
    }

    private Entity PadEntity(PadObject p)
    {
        var e = Place("Pad " + p.Kind, p, GameLayers.Pad, root);
        var color = p.Kind switch
        {
            Pad.BounceTypes.Movement => Palette.PadMovement,
            Pad.BounceTypes.Zone => Palette.PadZone,
            _ => Palette.PadForward,
        };
        var size = new Vector3(p.Size.X, 1f, p.Size.Y);
        Shapes.Visual("Body", e.Transform, PrimitiveMesh.Cube, palette.Get(color), new Vector3(0f, 0.5f, 0f), size);
        // A bright chevron on top shows which way the pad sends the ball.
        var mark = palette.Get(Color.White, Shader.Unlit);
        // The mark is 0.5 wide and long at most and shrinks with the pad: a pad of 1 by 0.5 gets
        // 0.3 by 0.3. Its centre at 1.01 and thickness of 0.02 put its underside exactly on the
        // pad's top at 1.
        var chevron = Shapes.Visual("Mark", e.Transform, PrimitiveMesh.Cube, mark, new Vector3(0f, 1.01f, 0f), new Vector3(MathF.Min(0.5f, p.Size.X * 0.3f), 0.02f, MathF.Min(0.5f, p.Size.Y * 0.6f)), false);
        chevron.Transform.LocalRotation = MathEx.Euler(0f, 45f, 0f);
        var box = e.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.5f, 0f);
        box.size = size;
        var pad = e.AddComponent<Pad>();
        pad.BounceType = p.Kind;
        pad.zoneWidth = size.X;
        if (p.Activator)
        {
            e.AddComponent<BallActivator>();
        }
        return e;
    }

    private Entity Bricks(BricksObject b)
    {
        var e = Place("BrickStack", b, GameLayers.Default, root);
        var stack = e.AddComponent<BrickStack>();
        stack.brickTemplate = kit.Brick;
        stack.brickCount = b.Count;
        stack.padding = b.Padding;
        stack.margin = b.Margin;
        stack.materials = b.Colors.ConvertAll(c => palette.Get(c)).ToArray();
        // Called last, when the template, count, spacing and materials it works from are all set.
        stack.Build();
        return e;
    }

    private Entity Target(TargetObject t, Transform parent)
    {
        // Collider, renderer and reactions share one entity: the ball's hit is dispatched to the touched
        // entity and its ancestors only, and the push-back and growth move the collider with the picture.
        var e = Place("Target", t, GameLayers.Target, parent);
        // Place leaves the origin on the floor; half the height lifts the centred mesh so that its
        // underside rests there.
        e.Transform.LocalPosition += new Vector3(0f, t.Size.Y * 0.5f, 0f);
        var cylinder = t.Shape == TargetShape.Cylinder;
        // The cylinder is treated as 2 units tall at scale 1, as its collider size below shows, so
        // its height is halved here: for a height of 3 the scale is 1.5, and 1.5 times 2 gives 3
        // again.
        e.Transform.LocalScale = cylinder ? new Vector3(t.Size.X, t.Size.Y * 0.5f, t.Size.Z) : t.Size;
        var mesh = t.Shape switch
        {
            TargetShape.Cylinder => PrimitiveMesh.Cylinder,
            TargetShape.Sphere => PrimitiveMesh.Sphere,
            _ => PrimitiveMesh.Cube,
        };
        Shapes.Render(e, mesh, palette.Get(t.Color));
        var box = e.AddComponent<BoxCollider>();
        box.size = cylinder ? new Vector3(1f, 2f, 1f) : Vector3.One;
        var body = e;
        if (t.Blink is { } blink)
        {
            var b = body.AddComponent<ColorBlinkOnBallHit>();
            b.blinkColor = blink;
            b.duration = t.BlinkDuration;
        }
        if (t.Haptic is { } haptic)
        {
            // The name's index in HapticNames is cast straight to the enum, so that list must keep
            // the order of HapticType's values. A name not in the list would give -1.
            e.AddComponent<HapticOnBallHit>().hapticType = (HapticType)Array.IndexOf(LevelReader.HapticNames, haptic);
        }
        if (t.Inertia is { } power)
        {
            body.AddComponent<InertiaOnBallHit>().power = power;
        }
        if (t.ScaleTo is { } scaleTo)
        {
            var s = body.AddComponent<ScaleOverHits>();
            // ScaleTo is a factor on the scale just built, not a size, so a cylinder's halved
            // height is carried along correctly.
            s.targetScale = e.Transform.LocalScale * scaleTo;
            s.hits = t.ScaleHits;
        }
        if (t.Coins > 0)
        {
            var spawn = e.AddComponent<SpawnCoinsOnHit>();
            spawn.coinTemplate = kit.Coin;
            spawn.moneyCount = t.Coins;
            spawn.coinCollectDistance = t.CollectDistance;
            var popup = e.AddComponent<PopupOnHit>();
            popup.popupTemplate = kit.CoinPopup;
            popup.amount = t.Coins;
        }
        if (t.DestroyBall)
        {
            e.AddComponent<DestroyBallOnHit>();
            if (ColorSafe)
            {
                // What takes a ball carries a cross on top: a shape, beside its colour.
                var mark = palette.Get(Palette.SafeMark);
                // Heights here are in the target's own scaled space, where a cylinder's top is at
                // 1 and the other shapes' at 0.5. The extra 0.02 is half the bar's thickness, so
                // the cross lies on the top whatever the target's size.
                var top = cylinder ? 1.02f : 0.52f;
                foreach (var angle in new[] { MathF.PI / 4f, -MathF.PI / 4f })
                {
                    var bar = Shapes.Visual("Cross", e.Transform, PrimitiveMesh.Cube, mark, new Vector3(0f, top, 0f), new Vector3(1.1f, 0.04f, 0.16f), false);
                    bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
                }
            }
        }
        return e;
    }

    private Entity Coins(CoinsObject c)
    {
        var e = Place("Coins", c, GameLayers.Default, root);
        for (var i = 0; i < c.Count; i++)
        {
            // Coins fill rows from the left, centred on the entity's x, and further rows go
            // towards larger z. Five coins in 3 columns with spacing 1 stand at x -1, 0, 1 and
            // then at -1, 0 with z 1. Columns must not be zero when there are coins, as it is the
            // divisor.
            var col = i % c.Columns;
            var row = i / c.Columns;
            var local = new Vector3((col - ((c.Columns - 1) * 0.5f)) * c.Spacing, 0f, row * c.Spacing);
            var coin = EngineObject.Instantiate(kit.Coin, e.Transform);
            coin.Transform.LocalPosition = local;
            coin.collectDistance = c.CollectDistance;
        }
        return e;
    }

    /// <summary>
    /// Uses the same MakeBall as the start ball and skips Place: the position is set in world space
    /// at the ball's height, and the record's rotation is not applied.
    /// </summary>
    private Entity RestingBall(BallObject b)
    {
        var ball = kit.MakeBall(level, root);
        ball.Entity.Name = "RestingBall";
        ball.Transform.Position = new Vector3(b.Position.X, LevelKit.BallHeight, b.Position.Y);
        return ball.Entity;
    }

    private Entity Gate(GateObject g)
    {
        var e = Place("Gate", g, GameLayers.Trigger, root);
        var color = palette.Get(Palette.Gate);
        var half = g.Width * 0.5f;
        Shapes.Visual("PostL", e.Transform, PrimitiveMesh.Cube, color, new Vector3(-half, 1.2f, 0f), new Vector3(0.25f, 2.4f, 0.25f));
        Shapes.Visual("PostR", e.Transform, PrimitiveMesh.Cube, color, new Vector3(half, 1.2f, 0f), new Vector3(0.25f, 2.4f, 0.25f));
        // The posts are centred on the gate's edges, so the bar needs one post's thickness more to
        // reach their outer faces: a width of 4 gives a bar of 4.25.
        Shapes.Visual("Bar", e.Transform, PrimitiveMesh.Cube, color, new Vector3(0f, 2.4f, 0f), new Vector3(g.Width + 0.25f, 0.25f, 0.25f), false);
        var glass = new Material("GateGlass", Shader.Unlit) { color = Palette.Gate.WithAlpha(0.28f), RenderQueue = 3000 };
        Shapes.Visual("Field", e.Transform, PrimitiveMesh.Cube, glass, new Vector3(0f, 1.2f, 0f), new Vector3(g.Width, 2.4f, 0.05f), false);
        var label = new Entity("Label", e.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 3.1f, 0f);
        var text = label.AddComponent<TextLabel3D>();
        text.text = "x2";
        text.size = 0.9f;
        text.color = Color.White;
        var box = e.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 1.2f, 0f);
        // The trigger is 0.6 deep against the pane's 0.05, so contact begins before the visible
        // field is reached. Being a trigger, it reports the ball without blocking it.
        box.size = new Vector3(g.Width, 2.4f, 0.6f);
        box.IsTrigger = true;
        e.AddComponent<BallMultiplier>().ballTemplate = kit.Ball;
        return e;
    }

    private Entity CollectibleEntity(CollectibleObject c)
    {
        var e = Place("Collectible", c, GameLayers.Trigger, root);
        // Lifted to half the trigger's height of 2.4, so the box reaches from the floor to 2.4
        // although its centre is left at the entity's origin.
        e.Transform.LocalPosition += new Vector3(0f, 1.2f, 0f);
        var gem = Shapes.Visual("Gem", e.Transform, PrimitiveMesh.Cube, palette.Get(c.Color), Vector3.Zero, new Vector3(0.7f));
        gem.Transform.LocalRotation = MathEx.Euler(45f, 0f, 45f);
        var box = e.AddComponent<BoxCollider>();
        box.size = new Vector3(1.6f, 2.4f, 1.6f);
        box.IsTrigger = true;
        var collectible = e.AddComponent<Collectible>();
        collectible.onCollectFx = kit.CollectFx;
        collectible.duration = 0.6f;
        collectible.jumpHeight = 4f;
        var power = e.AddComponent<PowerUp>();
        power.frequency = 3f;
        power.amplitude = 0.25f;
        power.rotationSpeed = 120f;
        power.amplitudeOffsetToZ = 0.1f;
        return e;
    }

    private Entity Stop(StopObject s)
    {
        var e = Place("StopZone", s, GameLayers.Trigger, root);
        var safe = ColorSafe;
        var red = palette.Get(safe ? Palette.SafeWarning : Palette.Stop);
        Shapes.Visual("Slab", e.Transform, PrimitiveMesh.Cube, red, new Vector3(0f, 0.03f, 0f), new Vector3(s.Size.X, 0.06f, s.Size.Y), false);
        var white = palette.Get(safe ? Palette.SafeMark : Color.White);
        // One stripe per unit of width, the first half a unit in from the left edge: a width of 4
        // gives x -1.5, -0.5, 0.5 and 1.5. A zone no wider than 0.5 gets none.
        for (var x = (-s.Size.X * 0.5f) + 0.5f; x < s.Size.X * 0.5f; x += 1f)
        {
            Shapes.Visual("Stripe", e.Transform, PrimitiveMesh.Cube, white, new Vector3(x, 0.07f, 0f), new Vector3(0.3f, 0.02f, s.Size.Y * 0.9f), false);
        }
        // The bar stands on the zone's edge at larger z, so a runner coming along the lane enters
        // the trigger before reaching it.
        Shapes.Visual("Barrier", e.Transform, PrimitiveMesh.Cube, red, new Vector3(0f, 0.9f, s.Size.Y * 0.5f), new Vector3(s.Size.X, 0.3f, 0.2f));
        if (safe)
        {
            // Hazard bands across the bar: a barrier is striped, whatever its colour looks like.
            for (var x = (-s.Size.X * 0.5f) + 0.25f; x < s.Size.X * 0.5f; x += 1f)
            {
                // Bands of 0.5 alternate with gaps of 0.5, beginning flush with the left end. They
                // are 0.02 taller and deeper than the bar, so they show on its faces instead of
                // flickering within them.
                Shapes.Visual("Band", e.Transform, PrimitiveMesh.Cube, white, new Vector3(x, 0.9f, s.Size.Y * 0.5f), new Vector3(0.5f, 0.32f, 0.22f), false);
            }
        }
        var box = e.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 1f, 0f);
        box.size = new Vector3(s.Size.X, 2f, s.Size.Y);
        box.IsTrigger = true;
        e.AddComponent<StopZone>();
        return e;
    }

    private Entity Finish(FinishObject f)
    {
        // Only the record's z is used: the line spans the lane, so its x stays 0 and no rotation
        // is applied.
        var e = new Entity("FinishZone", root) { Layer = GameLayers.Trigger };
        e.Transform.Position = new Vector3(0f, 0f, f.Position.Y);
        // A checkered band marks the line.
        var light = palette.Get(Palette.Finish);
        var dark = palette.Get(Palette.FinishDark);
        // Rounded up so that a fractional width is still covered: 7.5 gives 8 cells.
        var cells = (int)MathF.Ceiling(level.Width);
        for (var i = 0; i < cells; i++)
        {
            for (var row = 0; row < 2; row++)
            {
                var m = (i + row) % 2 == 0 ? light : dark;
                Shapes.Visual("Check", e.Transform, PrimitiveMesh.Cube, m, new Vector3((-level.Width * 0.5f) + 0.5f + i, 0.015f, row), new Vector3(1f, 0.02f, 1f), false);
            }
        }
        var box = e.AddComponent<BoxCollider>();
        // The trigger starts at the line and reaches Depth beyond it, where a centred box would
        // begin half its depth too early.
        box.Center = new Vector3(0f, 1f, f.Depth * 0.5f);
        box.size = new Vector3(level.Width, 2f, f.Depth);
        box.IsTrigger = true;
        foreach (var t in f.Targets)
        {
            // With the finish as parent, a target's position counts from the line: y 5 on a finish
            // at 100 stands at z 105. Calling Target directly bypasses BuildObject, so no mover is
            // added.
            Target(t, e.Transform);
        }
        e.AddComponent<FinishZone>();
        return e;
    }
}
