using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// One cell of the shop: a character to buy or select, or a pack of shields to buy. A character cell is
/// locked ("Buy"), owned ("Select") or the selected one ("Selected", marker shown); its labels are rebuilt
/// from the player record whenever the cell starts. Buying asks first through the want-to-buy dialog, and
/// coins and ownership change only through the game manager.
/// </summary>
public sealed class ShopManager : Behaviour
{
    // The kind's name is the one designers and saved scene data use, lower case and all.
#pragma warning disable CS8981
    public enum type
#pragma warning restore CS8981
    {
        character = 0,
        shield = 5,
    }

    public Text? itemNameText;
    public Text?[] buyButtonTexts = Array.Empty<Text?>();
    public GameObject? selecedImage;
    public type itemType;
    public string itemName = "";
    public int price;
    public int count;

    private const string BuyLabel = "Buy";
    private const string SelectLabel = "Select";
    private const string SelectedLabel = "Selected";

    private static PlayerData Record => saveData.Instance!.mData;

    protected override void Start()
    {
        if (itemType == type.character && selecedImage != null)
        {
            checkLock();
        }

        if (itemNameText != null)
        {
            itemNameText.text = itemName;
        }
        else
        {
            Log.Write("Shop Manger Error Handled");
        }

        if (itemType == type.character)
        {
            TakeRecordPrice();
        }
    }

    /// <summary>Labels and marker of a character cell, from whether the character is owned and selected.</summary>
    public void checkLock()
    {
        if (itemType != type.character)
        {
            return;
        }

        var gm = GameManager.instance!;
        if (!gm.checkCharacterLock(itemName.ToLowerInvariant()))
        {
            SetLabels(BuyLabel);
            selecedImage?.SetActive(false);
        }
        else if (string.Equals(Record.selectedCharacter, itemName, StringComparison.OrdinalIgnoreCase))
        {
            SetLabels(SelectedLabel);
            selecedImage?.SetActive(true);
            if (UIHandler.instance != null)
            {
                UIHandler.instance.selectedItem = this;
            }
        }
        else
        {
            SetLabels(SelectLabel);
            selecedImage?.SetActive(false);
        }
    }

    /// <summary>Re-labels the cell that was selected, then this one: the new choice reads "Selected", the old one "Select".</summary>
    public void changeLock()
    {
        var former = UIHandler.instance?.selectedItem;
        if (former != null)
        {
            former.checkLock();
        }

        checkLock();
    }

    /// <summary>The cell's button: selects an owned character, or asks whether to buy the item.</summary>
    public void buyOrSelectItem()
    {
        if (itemType == type.character && !IsBuyLabel())
        {
            Record.selectedCharacter = itemName.ToLowerInvariant();
            saveData.Instance!.saveLocal();
            changeLock();
            return;
        }

        if ((itemType is type.character or type.shield) && !RefusesToSell())
        {
            UIHandler.instance?.showWantToBuyScreen("Do you want to buy " + itemName + " for " + price + " coins.", this);
        }
    }

    /// <summary>The want-to-buy dialog's confirmation: pays and hands over the item, or says the coins do not reach.</summary>
    public void finishBuying()
    {
        var ui = UIHandler.instance;
        var save = saveData.Instance!;
        if (RefusesToSell())
        {
            CloseWantToBuy(ui, save);
        }
        else if (Record.TotalCoins < price)
        {
            CloseWantToBuy(ui, save);
            ui?.showNoEnoughMoneyScreen();
        }
        else if (itemType == type.shield)
        {
            buyShield();
            CloseWantToBuy(ui, save);
            ui?.showUnlcokedScreen("Congratulations you Bought " + itemName);
        }
        else if (itemType == type.character)
        {
            var bought = buyCharacter();
            CloseWantToBuy(ui, save);
            if (bought)
            {
                ui?.showUnlcokedScreen("Congratulations you Bought " + itemName);
            }

            changeLock();
        }

        ui?.wantToBuyButton?.onClick.RemoveAllListeners();
    }

    /// <summary>Unlocks and selects the character, and takes its price only when the unlock really happened.</summary>
    public bool buyCharacter()
    {
        var gm = GameManager.instance!;
        if (!gm.unlockCharacter(itemName.ToLowerInvariant(), "shop"))
        {
            Log.Warning($"shop: the record has no character \"{itemName.ToLowerInvariant()}\" to unlock: no coins were taken");
            return false;
        }

        gm.decreaseCoins(price);
        return true;
    }

    public void buyShield()
    {
        Log.Write("buy " + count + " shields for " + price + ",, " + gameObject.name);
        var gm = GameManager.instance!;
        gm.decreaseCoins(price);
        gm.buyShield(count, "shop");
    }

    // A negative price (a bad remote value) would pay the player for buying: such an item is not sold.
    private bool RefusesToSell()
    {
        if (price >= 0)
        {
            return false;
        }

        Log.Warning($"shop: {itemName} has a price of {price} coins, below 0: it is not sold");
        return true;
    }

    private static void CloseWantToBuy(UIHandler? ui, saveData save)
    {
        save.CurrentScreen = null;
        ui?.wantToBuyScreen?.SetActive(false);
    }

    // The record's price for this character (letter case ignored; the last match wins); none keeps the scene's.
    private void TakeRecordPrice()
    {
        var list = Record.characters;
        if (list == null)
        {
            return;
        }

        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] != null && string.Equals(list[i].characterID, itemName, StringComparison.OrdinalIgnoreCase))
            {
                price = list[i].price;
            }
        }
    }

    private bool IsBuyLabel() =>
        buyButtonTexts.Length > 0 && buyButtonTexts[0] != null && string.Equals(buyButtonTexts[0]!.text, "buy", StringComparison.OrdinalIgnoreCase);

    private void SetLabels(string label)
    {
        for (var i = 0; i < buyButtonTexts.Length; i++)
        {
            if (buyButtonTexts[i] != null)
            {
                buyButtonTexts[i]!.text = label;
            }
        }
    }
}
