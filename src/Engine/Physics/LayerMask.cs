namespace Engine.Physics;

/// <summary>
/// A set of layers, one bit per layer (bit n = layer n). The names come from the <see cref="Layers"/> table of
/// the current runtime.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public LayerMask(int value) => this.value = value;

    public int value { get; set; }

    /// <summary>True when <paramref name="layer"/> is in the mask.</summary>
    public readonly bool Contains(int layer) => layer is >= 0 and < Layers.Count && (value & (1 << layer)) != 0;

    /// <summary>The mask of one named layer; 0 (and a warning) when no layer has that name.</summary>
    public static int GetMask(string layerName)
    {
        var layer = NameToLayer(layerName);
        if (layer < 0)
        {
            Log.Warning($"LayerMask.GetMask: no layer is named '{layerName}'.");
            return 0;
        }
        return 1 << layer;
    }

    /// <summary>The mask of the named layers; unknown names are left out with a warning.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            mask |= GetMask(name);
        }
        return mask;
    }

    /// <summary>The index of the named layer, or -1.</summary>
    public static int NameToLayer(string layerName) => Layers.Table.IndexOf(layerName);

    /// <summary>The name of the layer, or "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => Layers.Table.NameOf(layer);

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);

    public override readonly int GetHashCode() => value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;

    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}
