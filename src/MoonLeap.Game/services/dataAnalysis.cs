using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The game's door to analytics. Every report is gated by <see cref="canWork"/>, which only the cloud
/// service's dependency check sets; no such service is wired in, so no scene creates this object and
/// callers skip their reporting step (<c>dataAnalysis.instance?.…</c>).
/// </summary>
public sealed class dataAnalysis : Behaviour
{
    public static dataAnalysis? instance;

    public bool canWork;

    public void set_New_HighScore(int highScore) { }

    public void setLevel_StartEvent(string LevelName) { }

    public void setLevel_CompletedEvent(string LevelName, bool win, int levelCollectedCoins) { }

    public void setLevel_RestartEvent(string LevelName) { }

    public void setCharacterUnlocked(string characterName, string levelName) { }

    public void boughtShileds(int amount, string levelName) { }

    public void coinsRevive(int amount, string levelname) { }

    public void usedShield(string levelName) { }

    public void setInterstitialAdRequested() { }

    public void setInterstitialAdOrder() { }

    public void setRewardAdRequested() { }

    public void setRewardAdOrdered() { }

    public void setCrossPromoAdClicked() { }

    public void setRewardAdForRevive(string levelName) { }

    public void setRewardAdForDoubleCoins(string levelName) { }

    public void setRewardAdForCoins(int value) { }

    public void set_LiketheGameEvent(bool likethegame) { }

    public void set_ratetheGameEvent(bool rateit) { }

    public void startedTutorial() { }

    public void closedTutorial(int steps) { }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
