namespace Kernel;

/// <summary>One entry of the level catalogue: a level scene, its world and its place in the play sequence.</summary>
[Serializable]
public sealed class SceneWrapper
{
    /// <summary>The scene's name, for readers of the catalogue; loading goes by <see cref="ix"/>.</summary>
    public string scene = "";

    /// <summary>The world (group of levels); also the index into <see cref="HyperLoader.WorldIcons"/>.</summary>
    public int world;

    /// <summary>Takes part in the endless cycle after the last level.</summary>
    public bool cycle;

    /// <summary>The bonus level of its world.</summary>
    public bool bonus;

    public bool boss;

    public bool tutorial;

    /// <summary>The scene's build index.</summary>
    public int ix;

    /// <summary>Position in the play sequence.</summary>
    public int order;

    public override string ToString() => $"{scene} (world {world}, ix {ix}, order {order})";
}
