namespace MoonLeap.Game;

/// <summary>One character's entry in the player record: its id, its shop price and whether it is owned.</summary>
public sealed class characterData
{
    public string? characterID;
    public int price;
    public bool unlocked;

    public characterData()
    {
    }

    public characterData(string characterID, int price, bool unlocked)
    {
        this.characterID = characterID;
        this.price = price;
        this.unlocked = unlocked;
    }
}
