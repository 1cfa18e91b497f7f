using Kernel;

namespace Models;

/// <summary>A persistent model with one unsaved value; nothing in the game reads or writes it.</summary>
public sealed class VictoryModel : HyperModel
{
    public int MoneyEarned;

    public override void Reset() => MoneyEarned = 0;
}
