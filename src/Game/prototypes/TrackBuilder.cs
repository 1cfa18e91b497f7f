using System.Numerics;
using Engine;
using Kernel;

namespace Prototypes;

/// <summary>
/// Editing tool that lays out a row of track tiles as its children. <see cref="Build"/> is an authoring
/// action (a button, and again whenever one of the fields changes); nothing calls it while the game runs.
/// </summary>
public sealed class TrackBuilder : Component
{
    public Entity? TrackTileTemplate;

    /// <summary>Local step between consecutive tiles.</summary>
    public Vector3 offset;

    /// <summary>Number of tiles (the editor keeps it at 1 or more).</summary>
    public int count;

    /// <summary>Local rotation of every tile, Euler degrees.</summary>
    public Vector3 rotation;

    /// <summary>
    /// Replaces every child by <see cref="count"/> copies of the tile, the i-th at local <see cref="offset"/> × i.
    /// Outside play the old children go at once; while playing they stay attached until the end of the frame.
    /// </summary>
    public void Build()
    {
        Transform.RemoveChildren();
        if (TrackTileTemplate is null)
        {
            if (count > 0)
            {
                Log.Warning($"TrackBuilder '{Entity.Name}': no TrackTileTemplate set; no tiles laid.");
            }
            return;
        }
        var tileRotation = MathEx.Euler(rotation);
        for (var i = 0; i < count; i++)
        {
            var tile = EngineObject.Instantiate(TrackTileTemplate, Transform);
            tile.Transform.LocalPosition = offset * i;
            tile.Transform.LocalRotation = tileRotation;
        }
    }
}
