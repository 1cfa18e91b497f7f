using System.Numerics;
using Engine;

namespace Prototypes;

/// <summary>
/// Sits at the centre of the box around every live <see cref="SphereVehicle"/>'s model (the midpoint of the
/// extremes on each axis, not the mean), plus <see cref="offset"/>. With no vehicle it stays where it is.
/// </summary>
public sealed class Centroid : Component
{
    /// <summary>Added to the vehicles' centre.</summary>
    public Vector3 offset;

    private readonly List<SphereVehicle> vehicles = new();

    protected override void Update()
    {
        vehicles.Clear();
        Runtime.Current.Scenes.FindAll(vehicles);
        var found = false;
        var min = Vector3.Zero;
        var max = Vector3.Zero;
        foreach (var v in vehicles)
        {
            var model = v.Model ?? v.Transform;
            var p = model.Position;
            if (!found)
            {
                min = max = p;
                found = true;
            }
            else
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        if (found)
        {
            Transform.Position = ((min + max) * 0.5f) + offset;
        }
    }
}
