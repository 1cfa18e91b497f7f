using Engine;
using Models;

namespace Controllers;

/// <summary>
/// Marks a renderer that wears the selected item of a type (the runner's body, the ball). Content puts it on
/// the parts to colour; a runner without any marked part is coloured whole.
/// </summary>
public sealed class SkinTarget : Component
{
    public ItemType Type = ItemTypes.RunnerSkin;
}
