using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Kernel;

namespace Gameplay;

/// <summary>A column of bricks that rest asleep until one breaks; then the others wake and fall into the gap.</summary>
public sealed class BrickStack : Component
{
    public Entity? brickTemplate;

    /// <summary>1 to 20.</summary>
    public int brickCount = 4;

    /// <summary>Vertical distance between the origins of consecutive bricks.</summary>
    public float padding = 1f;

    /// <summary>Height of the lowest brick's origin above the stack's origin.</summary>
    public float margin = 0.5f;

    public Material[] materials = [];

    /// <summary>The live bricks, lowest first.</summary>
    public List<DestroyableBrick> bricks = new();

    protected override void Awake()
    {
        bricks.Clear();
        foreach (var brick in GetComponentsInChildren<DestroyableBrick>())
        {
            bricks.Add(brick);
        }
        // List.Sort is not stable; the index keeps bricks at equal height in scene order.
        var order = new Dictionary<DestroyableBrick, int>();
        for (var i = 0; i < bricks.Count; i++)
        {
            order[bricks[i]] = i;
        }
        bricks.Sort((a, b) =>
        {
            var c = a.Transform.Position.Y.CompareTo(b.Transform.Position.Y);
            return c != 0 ? c : order[a].CompareTo(order[b]);
        });
        foreach (var brick in bricks)
        {
            brick.OnDestroyed += OnBrickDestroyed;
        }
    }

    public void OnBrickDestroyed(DestroyableBrick brick)
    {
        if (!bricks.Remove(brick))
        {
            return;
        }
        for (var i = 0; i < bricks.Count; i++)
        {
            bricks[i].GetComponent<Rigidbody>()?.WakeUp();
        }
    }

    /// <summary>Rebuilds the column from the template; refused (logged) without materials.</summary>
    public void Build()
    {
        if (brickTemplate is null)
        {
            return;
        }
        if (materials.Length == 0)
        {
            Log.Error($"{Entity.Name}: BrickStack.Build needs at least one material in \"materials\"; nothing was built.");
            return;
        }
        Transform.RemoveChildren();
        for (var i = 0; i < brickCount; i++)
        {
            var brick = EngineObject.Instantiate(brickTemplate, Transform);
            brick.Transform.LocalPosition = new Vector3(0f, margin + (padding * i), 0f);
            brick.Transform.LocalRotation = Quaternion.Identity;
            var renderer = brick.GetComponent<MeshRenderer>();
            if (renderer is not null)
            {
                renderer.SharedMaterial = materials[i % materials.Length];
            }
        }
    }

    /// <summary>Rebuilds every stack in the loaded scenes.</summary>
    public static void RefreshAll()
    {
        foreach (var stack in EngineObject.FindAll<BrickStack>())
        {
            stack.Build();
        }
    }
}
