namespace MoonLeap.Game;

/// <summary>One character's entry in the player record.</summary>
public sealed partial class characterData
{
    public string? characterID;
    public int price;
    public bool unlocked;
}
