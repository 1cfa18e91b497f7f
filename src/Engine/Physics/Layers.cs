namespace Engine.Physics;

/// <summary>
/// The layer names of the current runtime: 32 layers, layer 0 named "Default". The game names its own layers
/// at start-up with <see cref="SetName"/>; an entity's layer decides what it collides with through the
/// collision matrix (<see cref="Physics.IgnoreLayerCollision"/>) and which ray casts see it.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    public const int Default = 0;

    public const int TransparentFX = 1;

    public const int IgnoreRaycast = 2;

    public const int Water = 4;

    public const int UI = 5;

    internal static LayerTable Table => Runtime.Current.Physics.LayerNames;

    /// <summary>Names a layer (8 to 31 are free for the game). An empty name unnames it.</summary>
    public static void SetName(int layer, string name) => Table.SetName(layer, name);

    public static string GetName(int layer) => Table.NameOf(layer);

    public static int IndexOf(string name) => Table.IndexOf(name);
}

/// <summary>The per-runtime table behind <see cref="Layers"/>.</summary>
internal sealed class LayerTable
{
    private readonly string[] names = new string[Layers.Count];

    public LayerTable()
    {
        Array.Fill(names, "");
        names[Layers.Default] = "Default";
        names[Layers.TransparentFX] = "TransparentFX";
        names[Layers.IgnoreRaycast] = "Ignore Raycast";
        names[Layers.Water] = "Water";
        names[Layers.UI] = "UI";
    }

    public void SetName(int layer, string name)
    {
        if (layer is < 0 or >= Layers.Count)
        {
            Log.Warning($"Layers.SetName: layer {layer} is outside 0 to 31; name '{name}' refused.");
            return;
        }
        if (layer == Layers.Default)
        {
            Log.Warning("Layers.SetName: layer 0 stays 'Default'.");
            return;
        }
        name ??= "";
        var other = name.Length == 0 ? -1 : IndexOf(name);
        if (other >= 0 && other != layer)
        {
            Log.Warning($"Layers.SetName: '{name}' already names layer {other}; layer {layer} left unchanged.");
            return;
        }
        names[layer] = name;
    }

    public string NameOf(int layer) => layer is >= 0 and < Layers.Count ? names[layer] : "";

    public int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }
        for (var i = 0; i < names.Length; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }
}
