namespace Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting for the whole of the next physics step (mass matters).</summary>
    Force,

    /// <summary>An acceleration in units/s², acting for the next physics step (mass ignored).</summary>
    Acceleration,

    /// <summary>An impulse in N·s, applied at the next physics step (mass matters).</summary>
    Impulse,

    /// <summary>A change of velocity in units/s, applied at the next physics step (mass ignored).</summary>
    VelocityChange,
}
