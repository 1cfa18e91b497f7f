using Controllers;
using Engine;
using Engine.UI;
using Kernel;
using Models;

namespace Views;

/// <summary>The coin balance on the start menu: the saved coins, refreshed when they change.</summary>
public sealed class StartMenuCoins : Component
{
    public Label? Text;

    private GameModel? model;
    private int shown = int.MinValue;

    protected override void Start() => model = FindFirst<GameController>()?.gameModel;

    protected override void Update()
    {
        if (model is null || Text is null || model.Money == shown)
        {
            return;
        }
        shown = model.Money;
        Text.text = shown.KiloFormat();
    }

    protected override void OnEnable() => shown = int.MinValue;
}
