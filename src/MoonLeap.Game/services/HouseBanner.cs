namespace MoonLeap.Game;

/// <summary>The house network's banner: it loads like any advert; the game keeps it hidden and the network draws none.</summary>
public sealed class HouseBanner : HouseAd, IBannerAd
{
    internal HouseBanner(HouseVideoNetwork network, string adUnitId, AdPosition position)
        : base(network, adUnitId)
    {
        Position = position;
    }

    public AdPosition Position { get; private set; }

    public bool Hidden { get; private set; }

    public void LoadAd() => BeginLoad();

    public void Hide() => Hidden = true;

    public void SetPosition(AdPosition position) => Position = position;
}
