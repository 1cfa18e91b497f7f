namespace Engine.Physics;

/// <summary>
/// Discrete tests overlaps once per step; the continuous modes sweep fast bodies so that they do not pass
/// through thin walls (a continuous contact may be reported while a small gap is still left, and does not bounce).
/// </summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}
