namespace Engine.Physics;

/// <summary>A collider shape attached to an entity (placeholder until the physics layer lands).</summary>
public abstract class Collider : Component
{
}

/// <summary>What a contact callback receives.</summary>
public sealed class Collision
{
}
