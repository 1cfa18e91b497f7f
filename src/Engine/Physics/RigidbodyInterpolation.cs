namespace Engine.Physics;

/// <summary>How a body's transform is placed between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The transform jumps to the body's pose at each physics step.</summary>
    None,

    /// <summary>
    /// After the frame's physics steps the transform is placed between the last two physics poses by the time
    /// left over, so motion looks smooth when frames and steps do not line up (it trails the physics by up to one step).
    /// </summary>
    Interpolate,
}
