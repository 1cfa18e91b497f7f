using System.Numerics;

namespace Gameplay;

/// <summary>An object that imposes the ball's direction instead of reflecting it.</summary>
public interface IOverrideBounceNormal
{
    /// <summary>The direction a ball at <paramref name="ballPosition"/> (world space) must take on touching this object.</summary>
    Vector3 GetBounceNormal(Vector3 ballPosition);
}
