using System.Numerics;

namespace Engine.Rendering;

/// <summary>A half-line from <see cref="Origin"/> along the unit vector <see cref="direction"/>.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => Origin + direction * distance;
}
