using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The player's coin balance on a dialog that asks for coins (revive, shield), kept current while it is open.</summary>
public sealed class BalanceLabel : Behaviour
{
    public Text? text;

    private readonly NumberText _shown = new();

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var save = saveData.Instance;
        if (save != null)
        {
            _shown.Show(text, "You have ", save.mData.TotalCoins, " coins");
        }
    }
}
