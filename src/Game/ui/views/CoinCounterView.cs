/*
 * Keeps a coin label in step with the game model through events instead of polling. State changes
 * decide whether the counter is visible, and one handler serves both money events by rebuilding
 * the text from the model. OnDestroy removes the same three subscriptions that Start adds, so the
 * model does not keep calling a destroyed view.
 */
using Controllers;
using Engine.UI;
using Kernel;
using Models;

namespace Views;

/// <summary>The coin total during play and in the shop: saved coins plus the coins of the running level.</summary>
public class CoinCounterView : HyperView
{
    public Label? Text;

    protected override void Start()
    {
        base.Start();
        if (GameModel is not null)
        {
            GameModel.StateChangedEvent += GameModelStateChangedEvent;
            GameModel.MoneyChangedEvent += GameModelOnMoneyChangedEvent;
            GameModel.LevelMoneyChangedEvent += GameModelOnMoneyChangedEvent;
        }
    }

    protected override void OnDestroy()
    {
        if (GameModel is not null)
        {
            GameModel.StateChangedEvent -= GameModelStateChangedEvent;
            GameModel.MoneyChangedEvent -= GameModelOnMoneyChangedEvent;
            GameModel.LevelMoneyChangedEvent -= GameModelOnMoneyChangedEvent;
        }
        base.OnDestroy();
    }

    public void GameModelStateChangedEvent()
    {
        if (GameModel?.State is GameState.Game or GameState.Shop)
        {
            Show();
        }
        else
        {
            Hide();
        }
    }

    /// <summary>
    /// The amount is ignored: the sum is read afresh, so 1200 saved and 30 from the level are
    /// formatted as 1230.
    /// </summary>
    public void GameModelOnMoneyChangedEvent(int amount)
    {
        if (GameModel is null || Text is null)
        {
            return;
        }
        Text.text = IntEx.KiloFormat(GameModel.Money + GameModel.LevelMoney);
    }

    public override void OnShow()
    {
        base.OnShow();
        // The 0 is only a filler argument; the call redraws the current total.
        GameModelOnMoneyChangedEvent(0);
    }
}
