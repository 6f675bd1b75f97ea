using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The badge on the shield button: how many shields the player owns, kept current as they are used and bought.</summary>
public sealed class ShieldCount : Behaviour
{
    public Text? count;

    private readonly NumberText _shown = new();

    protected override void Update()
    {
        var save = saveData.Instance;
        if (save != null)
        {
            _shown.Show(count, "", save.mData.totalShields, "");
        }
    }
}
