namespace Engine.Physics;

/// <summary>How two materials' values are combined for a touching pair.</summary>
public enum PhysicMaterialCombine
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}

/// <summary>
/// Friction and bounciness of a collider's surface. Shared by reference between colliders (and template copies)
/// unless a collider asks for its own instance through <see cref="Collider.material"/>. Changes apply to
/// touching pairs from the next physics step.
/// </summary>
public sealed class PhysicMaterial
{
    private float staticFrictionValue = 0.6f;
    private float dynamicFrictionValue = 0.6f;
    private float bouncinessValue;
    private PhysicMaterialCombine frictionCombineValue = PhysicMaterialCombine.Average;
    private PhysicMaterialCombine bounceCombineValue = PhysicMaterialCombine.Average;

    public PhysicMaterial()
    {
    }

    public PhysicMaterial(string name) => this.name = name ?? "";

    public string name { get; set; } = "";

    /// <summary>Friction of a pair at rest, usually 0 to 1.</summary>
    public float StaticFriction
    {
        get => staticFrictionValue;
        set => Set(ref staticFrictionValue, MathF.Max(0f, value));
    }

    /// <summary>Friction of a sliding pair, usually 0 to 1. The solver uses one coefficient: the larger of the two.</summary>
    public float DynamicFriction
    {
        get => dynamicFrictionValue;
        set => Set(ref dynamicFrictionValue, MathF.Max(0f, value));
    }

    /// <summary>0 = no bounce, 1 = fully elastic. A pair bounces only when it meets at more than 1 unit/s.</summary>
    public float Bounciness
    {
        get => bouncinessValue;
        set => Set(ref bouncinessValue, Math.Clamp(value, 0f, 1f));
    }

    public PhysicMaterialCombine FrictionCombine
    {
        get => frictionCombineValue;
        set
        {
            frictionCombineValue = value;
            Version++;
        }
    }

    public PhysicMaterialCombine BounceCombine
    {
        get => bounceCombineValue;
        set
        {
            bounceCombineValue = value;
            Version++;
        }
    }

    private static int edits;
    private int version;

    /// <summary>Bumped on every change; colliders compare it to refresh their touching pairs.</summary>
    internal int Version
    {
        get => version;
        private set
        {
            version = value;
            Interlocked.Increment(ref edits);
        }
    }

    /// <summary>
    /// Counts the changes of every material and the material assignments of colliders; while it stands still the
    /// physics sync does not look at materials at all.
    /// </summary>
    internal static int Edits => Volatile.Read(ref edits);

    internal static void NoteAssigned() => Interlocked.Increment(ref edits);

    internal const float DefaultFriction = 0.6f;

    internal float Friction => MathF.Max(staticFrictionValue, dynamicFrictionValue);

    public PhysicMaterial Clone() => new(name + " (Instance)")
    {
        staticFrictionValue = staticFrictionValue,
        dynamicFrictionValue = dynamicFrictionValue,
        bouncinessValue = bouncinessValue,
        frictionCombineValue = frictionCombineValue,
        bounceCombineValue = bounceCombineValue,
    };

    /// <summary>Combines two values; when the modes differ the higher one wins (Maximum, Multiply, Minimum, Average).</summary>
    internal static float Combine(float a, float b, PhysicMaterialCombine ma, PhysicMaterialCombine mb) =>
        Math.Max(Rank(ma), Rank(mb)) switch
        {
            3 => MathF.Max(a, b),
            2 => a * b,
            1 => MathF.Min(a, b),
            _ => (a + b) * 0.5f,
        };

    private static int Rank(PhysicMaterialCombine mode) => mode switch
    {
        PhysicMaterialCombine.Maximum => 3,
        PhysicMaterialCombine.Multiply => 2,
        PhysicMaterialCombine.Minimum => 1,
        _ => 0,
    };

    private void Set(ref float field, float value)
    {
        if (float.IsNaN(value))
        {
            Log.Warning($"Physic material '{name}': NaN refused.");
            return;
        }
        field = value;
        Version++;
    }

    public override string ToString() => name;
}
