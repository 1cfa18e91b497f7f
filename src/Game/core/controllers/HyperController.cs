using Engine;

namespace Controllers;

/// <summary>Common base of the controllers other than the game controller.</summary>
public abstract class HyperController : Component;
