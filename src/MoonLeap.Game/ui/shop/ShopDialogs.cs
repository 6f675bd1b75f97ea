using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The small dialogs about coins that the shop and the play share: not enough coins, want to buy, bought.</summary>
public static class ShopDialogs
{
    private const float CardTextWidth = UiStyle.CardWidth - 2f * UiStyle.CardPadding;

    /// <summary>"Not Enough Coins" with its OK button, hidden until opened.</summary>
    public static void NotEnoughCoins(GameObject canvas, UIHandler ui)
    {
        var money = UiFactory.Dialog(canvas, "NoEnoughMoneyScreen", "Not Enough Coins", 320f, out var card);
        var coin = UiFactory.MakeImage(card, "CoinIcon", GameArt.Coin, (UiStyle.CardWidth - 56f) / 2f, 92f, 56f, 56f);
        coin.raycastTarget = false;
        UiFactory.Label(card, "Message", "Collect more coins and try again.", UiStyle.CardPadding, 152f, CardTextWidth, 60f, UiStyle.BodySize - 4f, UiStyle.TextMain);
        ui.closeNoEnoughCoinsButton = UiFactory.CardButton(card, "OkButton", "OK", 222f, UiStyle.Primary);
        ui.noEnoughMoneyScreen = money;
    }

    /// <summary>The question before a purchase; its confirm button is bound to the cell each time it opens.</summary>
    public static void WantToBuy(GameObject canvas, UIHandler ui)
    {
        var screen = UiFactory.Dialog(canvas, "WantToBuyItScreen", "Buy", 420f, out var card);
        ui.wantToBuyText = UiFactory.Label(card, "Message", "", UiStyle.CardPadding, 90f, CardTextWidth, 120f, UiStyle.BodySize - 2f, UiStyle.TextMain);
        ui.wantToBuyButton = UiFactory.CardButton(card, "BuyButton", "Buy", 226f, UiStyle.Reward, "coin");
        ui.closeWantToBuyButton = UiFactory.CardButton(card, "NoThanksButton", "No Thanks", 226f + UiStyle.ButtonHeight + UiStyle.Gap, UiStyle.Quiet);
        ui.wantToBuyScreen = screen;
    }

    /// <summary>The message after a purchase.</summary>
    public static void Bought(GameObject canvas, UIHandler ui)
    {
        var screen = UiFactory.Dialog(canvas, "UnlcokedItScreen", "Bought!", 340f, out var card);
        var star = UiFactory.MakeImage(card, "Star", GameArt.Icon("star"), (UiStyle.CardWidth - 56f) / 2f, 88f, 56f, 56f);
        star.raycastTarget = false;
        star.color = UiStyle.Gold;
        ui.unlockedItText = UiFactory.Label(card, "Message", "", UiStyle.CardPadding, 150f, CardTextWidth, 76f, UiStyle.BodySize - 2f, UiStyle.TextMain);
        ui.unlockedItCloseButton = UiFactory.CardButton(card, "OkButton", "OK", 240f, UiStyle.Primary);
        ui.unlockedItScreen = screen;
    }
}
