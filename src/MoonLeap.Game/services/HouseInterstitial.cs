namespace MoonLeap.Game;

/// <summary>The house network's interstitial: it loads like any advert; the game never shows one.</summary>
public sealed class HouseInterstitial : HouseAd, IInterstitialAd
{
    internal HouseInterstitial(HouseVideoNetwork network, string adUnitId)
        : base(network, adUnitId)
    {
    }

    public void LoadAd() => BeginLoad();
}
