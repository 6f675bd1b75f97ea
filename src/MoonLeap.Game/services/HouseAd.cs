namespace MoonLeap.Game;

/// <summary>
/// One advert of the house network with its load cycle: idle → loading (a worker waits out the load time)
/// → loaded, or back to idle with "no fill". Its events go out on the network's callback lane.
/// </summary>
public abstract class HouseAd
{
    private const int Idle = 0;
    private const int Loading = 1;
    private const int Loaded = 2;

    private int _state;
    private volatile bool _destroyed;

    private protected HouseAd(HouseVideoNetwork network, string adUnitId)
    {
        Network = network;
        AdUnitId = adUnitId;
    }

    public event Action? OnAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    public string AdUnitId { get; private protected set; }

    private protected HouseVideoNetwork Network { get; }

    public bool IsLoaded() => Volatile.Read(ref _state) == Loaded;

    public void Destroy() => _destroyed = true;

    private protected void BeginLoad()
    {
        if (_destroyed)
        {
            return;
        }

        var was = Interlocked.CompareExchange(ref _state, Loading, Idle);
        if (was == Loaded)
        {
            // Still holding a video: the request is answered at once.
            Network.Lane.Raise(OnAdLoaded);
        }
        else if (was == Idle)
        {
            Network.StartLoad(this);
        }
    }

    /// <summary>A worker has waited out the load time: the advert fills or it does not.</summary>
    internal void FinishLoad(bool filled)
    {
        if (_destroyed)
        {
            return;
        }

        Volatile.Write(ref _state, filled ? Loaded : Idle);
        if (filled)
        {
            Network.Lane.Raise(OnAdLoaded);
        }
        else
        {
            Network.Lane.Raise(OnAdFailedToLoad, HouseVideoNetwork.NoFill);
        }
    }

    /// <summary>Takes the loaded advert for showing; false when none is loaded.</summary>
    private protected bool TakeLoaded() => Interlocked.CompareExchange(ref _state, Idle, Loaded) == Loaded;

    private protected bool IsDestroyed => _destroyed;
}
