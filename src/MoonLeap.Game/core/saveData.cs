using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The persistent owner of the player record and the per-run values.</summary>
public sealed partial class saveData : Behaviour
{
    public static saveData? Instance;

    public bool nimbusCheckDone;
    public bool InitializedBillboard;
    public bool InitializedRemoteConfigDefaults;
    public bool FetchedRemoteConfigVaues;
    public int currentScore;
    public int currentCoins;
    public int lastCoinsReviveVideo;
    public int lastInterAdsPlayedGameNumber;
    public string? CurrentScreen;
    public PlayerData mData = new();
}
