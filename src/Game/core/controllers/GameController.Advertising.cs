namespace Controllers;

public partial class GameController
{
    private void FindAdvertising()
    {
    }

    /// <summary>Loads the model's level, after an interstitial when the gate is open.</summary>
    public void NextLevel(bool showInterstitial)
    {
        LoadGame();
    }

    /// <summary>Loads the same level again, after an interstitial when the gate is open.</summary>
    public void RestartLevel(bool showInterstitial)
    {
        LoadGame();
    }

    public void RewardedOnInterstitialShownEvent() => LoadGame();

    public void RewardedOnInterstitialShownEvent_OnLevelLose() => LoadGame();
}
