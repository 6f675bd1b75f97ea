/*
 * Plays through the shop from opening it to owning, selecting and paying for an item. OpenShop
 * fills the record and then opens the scene; Buy turns to the item's page, clicks its cell and
 * confirms the question. Outcomes are read from the cell labels, the dialogs of the shared
 * UIHandler, the record in memory and, through ReadFile, the saved file. Cells take their prices
 * and ownership from the record when the scene opens, so a test that edits the record afterwards
 * opens the shop again.
 */
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Ui;

/// <summary>The real shop scene, driven by clicks, keys and the back key; every purchase is checked on disk.</summary>
[Collection(OneAtATime.Name)]
public sealed class ShopTests
{
    /// <summary>
    /// The record is filled before Open because the cells are built from it. The caller owns the
    /// returned game and disposes of it, which the tests do with using.
    /// </summary>
    private static UiGame OpenShop(int coins)
    {
        var game = new UiGame();
        game.Record.characters = saveData.DefaultCharacters();
        game.Record.selectedCharacter = "origo";
        game.Record.TotalCoins = coins;
        game.Record.oneShieldPrice = 30;
        game.Record.fiveShieldsPrice = 120;
        game.Open(GameScenes.Shop);
        return game;
    }

    /// <summary>
    /// Searches the active scene at each call, so after reopening it returns the new cell and not
    /// one from the scene before. Cells on pages not shown are found too.
    /// </summary>
    private static ShopManager Cell(string name) => SceneManager.ActiveScene!.Find(name)!.GetComponent<ShopManager>()!;

    private static string Label(string name) => Cell(name).buyButtonTexts[0]!.text;

    /// <summary>
    /// Looked up anew at each use for the same reason; a test that keeps it in a local must not
    /// reopen the shop in between.
    /// </summary>
    private static ShopPager Pager => SceneManager.ActiveScene!.FindBehaviour<ShopPager>()!;

    /// <summary>Clicks a cell (turning to its page first), then the want-to-buy dialog's confirmation.</summary>
    private static void Buy(UiGame game, string cell)
    {
        // Integer division of the cell's place in the list by the page size gives its page,
        // counted from 0. The page has to be shown first so that the cell can be clicked.
        var pager = Pager;
        pager.ShowPage(pager.cells.FindIndex(c => c.gameObject.name == cell) / pager.cellsPerPage);
        game.Click(Cell(cell).GetComponent<Button>()!);
        // Holds only for an item that is for sale and not yet owned: an owned character is
        // selected without a question, and a price below zero opens none.
        Assert.Equal("WantToBuyItScreen", game.Save.CurrentScreen);
        // The dialog with the outcome stays open after this, so a test that buys twice closes it
        // before the second call.
        game.Click(UIHandler.instance!.wantToBuyButton!);
    }

    [Fact]
    public void The_shop_has_a_cell_for_every_character_in_record_order_and_two_shield_packs()
    {
        using var game = OpenShop(40);
        var names = Pager.cells.Select(c => c.gameObject.name).ToArray();
        // The order matters beyond looks: page numbers are worked out from it and the arrow keys
        // follow it. Characters come first, then the single shield, then the pack of five.
        Assert.Equal(saveData.DefaultCharacters().Select(c => c.characterID!).Append(ShopScene.OneShieldName).Append(ShopScene.FiveShieldsName), names);
        Assert.Equal(("Selected", "Buy", 150, 2000), (Label("origo"), Label("uriel"), Cell("uriel").price, Cell("titan").price));
        Assert.Equal((30, 1, 120, 5), (Cell(ShopScene.OneShieldName).price, Cell(ShopScene.OneShieldName).count, Cell(ShopScene.FiveShieldsName).price, Cell(ShopScene.FiveShieldsName).count));
        Assert.Equal("40", UIHandler.instance!.TotalCoinsText!.text);
        Assert.True(Cell("origo").selecedImage!.activeSelf);
    }

    private static void ShowPageOf(string cell) => Pager.ShowPage(Pager.cells.FindIndex(c => c.gameObject.name == cell) / Pager.cellsPerPage);

    private static string PriceLine(string name) => SceneManager.ActiveScene!.Find(name)!.FindChild("Price")!.GetComponent<Text>()!.text;

    [Fact]
    public void Owned_characters_show_no_price_and_what_the_balance_does_not_reach_says_how_much_is_missing()
    {
        // Exactly the price of Uriel, so that cell counts as affordable, while Fae at 250 lacks
        // 250 - 150 = 100.
        using var game = OpenShop(150);
        game.Step();

        // Owned (selected or not): "Owned", no coin; affordable: the price; beyond the balance: the coins missing, dimmed.
        Assert.Equal(("Owned", "150", "Need 100 more"), (PriceLine("origo"), PriceLine("uriel"), PriceLine("fae")));
        Assert.False(SceneManager.ActiveScene!.Find("origo")!.FindChild("CoinIcon")!.GetComponent<Image>()!.enabled);
        Assert.True(SceneManager.ActiveScene!.Find("fae")!.GetComponent<ShopPrice>()!.Dimmed);
        Assert.False(SceneManager.ActiveScene!.Find("uriel")!.GetComponent<ShopPrice>()!.Dimmed);

        // Buying Uriel spends the balance: it is owned now, and the shield pack it could afford is out of reach.
        ShowPageOf(ShopScene.OneShieldName);
        // The price lines are brought up to date by a frame, so they are read only after the page
        // has been turned and a step taken.
        game.Step();
        Assert.Equal("30", PriceLine(ShopScene.OneShieldName));
        Buy(game, "uriel");
        game.Step();
        Assert.Equal(("Owned", "Owned", "Select"), (PriceLine("uriel"), PriceLine("origo"), Label("origo")));
        ShowPageOf(ShopScene.OneShieldName);
        game.Step();
        // The balance is now 150 - 150 = 0, so the whole price of 30 is missing.
        Assert.Equal("Need 30 more", PriceLine(ShopScene.OneShieldName));
    }

    [Fact]
    public void Buying_with_exactly_the_price_unlocks_and_selects_at_once_and_the_file_holds_it()
    {
        using var game = OpenShop(150);
        var ui = UIHandler.instance!;
        // Clicks the cell directly instead of using Buy, so that the question can be read before
        // it is answered.
        game.Click(Cell("uriel").GetComponent<Button>()!);
        Assert.Equal("Do you want to buy Uriel for 150 coins.", ui.wantToBuyText!.text);
        game.Click(ui.wantToBuyButton!);

        Assert.Equal("Congratulations you Bought Uriel", ui.unlockedItText!.text);
        Assert.Equal("UnlcokedItScreen", game.Save.CurrentScreen);
        Assert.False(ui.wantToBuyScreen!.activeSelf);
        Assert.Equal(("Selected", "Select"), (Label("uriel"), Label("origo")));
        Assert.False(Cell("origo").selecedImage!.activeSelf);
        // The confirmation button is shared by all cells, so the purchase must take its handler
        // off again; one left behind would run with the next item's confirmation.
        Assert.Equal(0, ui.wantToBuyButton!.onClick.Count);
        // Read before any further frame or click, which shows that the purchase itself writes the
        // file. Entry 1 is Uriel.
        var file = game.ReadFile();
        Assert.Equal((0, 150, "uriel", true), (file.TotalCoins, file.spentCoins, file.selectedCharacter, file.characters![1].unlocked));

        game.Click(ui.unlockedItCloseButton!);
        Assert.Null(game.Save.CurrentScreen);
        Assert.False(ui.unlockedItScreen!.activeSelf);
    }

    [Fact]
    public void One_coin_too_few_opens_the_not_enough_dialog_and_changes_nothing()
    {
        // One coin below Uriel's price of 150, the largest balance that must be refused.
        using var game = OpenShop(149);
        var ui = UIHandler.instance!;
        Buy(game, "uriel");

        Assert.Equal("NoEnoughMoneyScreen", game.Save.CurrentScreen);
        Assert.True(ui.noEnoughMoneyScreen!.activeSelf);
        Assert.False(ui.wantToBuyScreen!.activeSelf);
        Assert.Equal(("Buy", 149), (Label("uriel"), game.Record.TotalCoins));
        Assert.False(game.Record.characters![1].unlocked);

        game.Click(ui.closeNoEnoughCoinsButton!);
        Assert.Null(game.Save.CurrentScreen);
        Assert.Equal(GameScenes.Shop, game.SceneName);
    }

    [Fact]
    public void Selecting_an_owned_character_moves_the_marker_and_saves()
    {
        using var game = OpenShop(0);
        // Entry 2 is Tlaloc. The open shop was built while it was locked, so the scene is opened
        // again to pick up the change.
        game.Record.characters![2].unlocked = true;
        game.Open(GameScenes.Shop);
        Assert.Equal("Select", Label("tlaloc"));

        game.Click(Cell("tlaloc").GetComponent<Button>()!);
        // An owned character is selected by the click alone, with no question and nothing to pay.
        Assert.Null(game.Save.CurrentScreen);
        Assert.Equal(("Selected", "Select"), (Label("tlaloc"), Label("origo")));
        // The shared selectedItem has to move along with the labels, since it tells which cell
        // gives up the marker at the next selection.
        Assert.Same(Cell("tlaloc"), UIHandler.instance!.selectedItem);
        Assert.Equal("tlaloc", game.ReadFile().selectedCharacter);

        // Reopened, the shop shows the stored state.
        game.Open(GameScenes.Shop);
        Assert.Equal(("Selected", "Select", "Buy"), (Label("tlaloc"), Label("origo"), Label("uriel")));
    }

    [Fact]
    public void Both_shield_packs_add_their_shields_and_take_their_price_on_disk()
    {
        using var game = OpenShop(150);
        Buy(game, ShopScene.OneShieldName);
        Assert.Equal("Congratulations you Bought 1 Shield", UIHandler.instance!.unlockedItText!.text);
        game.Click(UIHandler.instance.unlockedItCloseButton!);
        Buy(game, ShopScene.FiveShieldsName);

        var file = game.ReadFile();
        // The packs add 1 + 5 = 6 shields and cost 30 + 120 = 150, which leaves nothing of the 150
        // coins.
        Assert.Equal((6, 0, 150), (file.totalShields, file.TotalCoins, file.spentCoins));
        // Unlike a character, a pack is never owned, so it keeps offering itself for sale.
        Assert.Equal("Buy", Label(ShopScene.FiveShieldsName));
        Assert.Contains("buy 5 shields for 120,, FiveShields", Log.RecentLines());
    }

    [Fact]
    public void A_pack_without_a_price_in_the_record_sells_at_the_default_price()
    {
        using var game = OpenShop(40);
        // Zero counts as no price and falls back to the default; a price below zero is a different
        // case and is refused.
        game.Record.oneShieldPrice = 0;
        game.Record.fiveShieldsPrice = 0;
        game.Open(GameScenes.Shop);
        Assert.Equal((ShopScene.OneShieldDefaultPrice, ShopScene.FiveShieldsDefaultPrice), (Cell(ShopScene.OneShieldName).price, Cell(ShopScene.FiveShieldsName).price));
    }

    [Fact]
    public void The_confirmation_buys_only_the_cell_asked_about_last()
    {
        using var game = OpenShop(1000);
        var ui = UIHandler.instance!;
        game.Click(Cell("uriel").GetComponent<Button>()!);
        // Leaves the question about Uriel unanswered. Its handler must not survive on the shared
        // button, or the next confirmation would buy both.
        game.Back();
        Assert.False(ui.wantToBuyScreen!.activeSelf);
        game.Click(Cell("pelor").GetComponent<Button>()!);
        game.Click(ui.wantToBuyButton!);

        Assert.Equal(("Buy", "Selected"), (Label("uriel"), Label("pelor")));
        // One purchase at 150 leaves 850; paying for both would have left 700.
        Assert.Equal(850, game.ReadFile().TotalCoins);
    }

    [Fact]
    public void A_character_whose_id_differs_only_in_case_is_found_for_price_and_ownership_but_never_paid_for_unless_unlocked()
    {
        using var game = OpenShop(500);
        // The same ids in capitals, one locked at 120 and one unlocked. The price of 120 instead
        // of the usual 150 proves that the cell found the record's entry in spite of the case.
        game.Record.characters![1] = new characterData("URIEL", 120, false);
        game.Record.characters![2] = new characterData("TLALOC", 0, true);
        game.Open(GameScenes.Shop);
        Assert.Equal((120, "Buy", "Select"), (Cell("uriel").price, Label("uriel"), Label("tlaloc")));

        // The unlock matches ids exactly, so it finds no "uriel": no coins are taken and no purchase is announced.
        Buy(game, "uriel");
        Assert.Equal(500, game.Record.TotalCoins);
        Assert.False(game.Record.characters[1].unlocked);
        Assert.False(UIHandler.instance!.unlockedItScreen!.activeSelf);
        // The question still closes although nothing was bought, so the player isn't left in a
        // dialog.
        Assert.Null(game.Save.CurrentScreen);
        Assert.Equal("Buy", Label("uriel"));
    }

    [Theory]
    [InlineData("uriel")]
    [InlineData(ShopScene.FiveShieldsName)]
    public void A_price_below_zero_never_sells_and_never_adds_coins(string cell)
    {
        using var game = OpenShop(100);
        // Both prices are spoiled in either row, but only the cell named by the row is clicked.
        // Uriel is on page 0 and the pack of five on page 2.
        game.Record.characters![1].price = -50;
        game.Record.fiveShieldsPrice = -50;
        game.Open(GameScenes.Shop);
        Pager.ShowPage(cell == "uriel" ? 0 : 2);
        game.Click(Cell(cell).GetComponent<Button>()!);

        Assert.Null(game.Save.CurrentScreen);
        // Taking a price of -50 would raise the balance to 100 + 50 = 150, so an unchanged 100
        // proves that no sale took place.
        Assert.Equal((100, 0), (game.Record.TotalCoins, game.Record.totalShields));
        Assert.Contains(Log.RecentLines(), l => l.Contains("below 0: it is not sold", StringComparison.Ordinal));

        // Asked before the price went wrong, the confirmation refuses too.
        Cell(cell).price = 10;
        game.Click(Cell(cell).GetComponent<Button>()!);
        // Changed between question and answer, so the check made when the dialog opened is not
        // enough: the confirmation has to look at the price again before taking it.
        Cell(cell).price = -10;
        game.Click(UIHandler.instance!.wantToBuyButton!);
        Assert.Equal((100, 0), (game.Record.TotalCoins, game.Record.totalShields));
        Assert.False(UIHandler.instance.wantToBuyScreen!.activeSelf);
    }

    [Fact]
    public void The_back_key_closes_the_dialogs_and_then_leaves_for_the_main_menu()
    {
        using var game = OpenShop(500);
        var ui = UIHandler.instance!;
        Buy(game, "uriel");
        // One press closes just the open dialog and stays in the shop; only a press with no dialog
        // open leaves.
        game.Back();
        Assert.False(ui.unlockedItScreen!.activeSelf);
        Assert.Null(game.Save.CurrentScreen);

        game.Back();
        game.StepUntilScene(GameScenes.MainMenu);
    }

    [Fact]
    public void The_exit_button_returns_to_the_main_menu_which_shows_the_selected_character()
    {
        using var game = OpenShop(500);
        Buy(game, "uriel");
        game.Click(UIHandler.instance!.unlockedItCloseButton!);
        game.Click(UIHandler.instance.shopExitButton!);
        game.StepUntilScene(GameScenes.MainMenu);

        // Looked up after the scene change, because ActiveScene is the main menu only from then
        // on.
        var shown = SceneManager.ActiveScene!.Find("SelectedCharacter")!;
        Assert.Equal("Uriel", shown.FindChild("Name")!.GetComponent<Text>()!.text);
        // The game's character list and the record's use the same order, so entry 1 is Uriel in
        // both.
        Assert.Same(game.Gm.characters[1].Planet_Sprite, shown.FindChild("Picture")!.GetComponent<Image>()!.sprite);

        // The character pill is a way into the shop, counted as a visit like the shop button.
        var visits = game.Record.shopVisits;
        game.Click(shown.GetComponent<Button>()!);
        game.StepUntilScene(GameScenes.Shop);
        Assert.Equal(visits + 1, game.Record.shopVisits);
    }

    [Fact]
    public void The_keyboard_reaches_every_cell_across_the_pages_and_buys_with_enter()
    {
        // Exactly the price of the single shield, which is bought with the keys further down.
        using var game = OpenShop(30);
        var pager = Pager;
        var focus = game.Host.Focus;
        // Gives -1 when the focus is on something other than a cell, such as the exit button, so a
        // stray focus shows up in the checked list.
        int Focused() => pager.cells.IndexOf(focus.Focused!);

        // The first arrow brings up the ring (on the exit, first in reading order); ↓ goes to the first cell,
        // and → then walks the cells in order, on across the pages.
        game.Tap(Key.Right);
        Assert.Same(UIHandler.instance!.shopExitButton, focus.Focused);
        game.Tap(Key.Down);
        Assert.Equal(0, Focused());
        var seen = new List<int>();
        // Two presses more than there are cells. The focus is noted before each press, so the list
        // must end with the last cell repeated twice: the walk stops there and does not wrap
        // around.
        for (var i = 0; i < pager.cells.Count + 2; i++)
        {
            seen.Add(Focused());
            Assert.Equal(Focused() / pager.cellsPerPage, pager.page);
            Assert.True(focus.Focused!.IsShown && focus.Focused.IsFocused);
            game.Tap(Key.Right);
        }

        Assert.Equal(Enumerable.Range(0, pager.cells.Count).Concat(new[] { pager.cells.Count - 1, pager.cells.Count - 1 }), seen);
        Assert.Equal(ShopScene.FiveShieldsName, focus.Focused!.gameObject.name);

        // The dialogs open with the ring on their first button: buy, then close.
        game.Tap(Key.Left);
        game.Tap(Key.Enter);
        Assert.Equal("WantToBuyItScreen", game.Save.CurrentScreen);
        Assert.Same(UIHandler.instance!.wantToBuyButton, focus.Focused);
        game.Tap(Key.Enter);
        Assert.Equal("UnlcokedItScreen", game.Save.CurrentScreen);
        game.Tap(Key.Enter);
        Assert.Null(game.Save.CurrentScreen);
        Assert.Equal((1, 0), (game.Record.totalShields, game.Record.TotalCoins));

        // Back on the cell the dialogs covered; ← walks back across the pages to the first cell.
        Assert.Equal(ShopScene.OneShieldName, focus.Focused!.gameObject.name);
        // The walk starts at the last cell but one, so this is two presses more than needed; the
        // extra ones must leave the focus on the first cell and not move it to the exit.
        for (var i = 0; i < pager.cells.Count; i++)
        {
            game.Tap(Key.Left);
        }

        Assert.Equal((0, 0), (Focused(), pager.page));
    }

    [Fact]
    public void The_page_arrows_turn_the_pages_and_stop_at_either_end()
    {
        using var game = OpenShop(0);
        var pager = Pager;
        Assert.False(pager.prevButton!.interactable);
        game.Click(pager.nextButton!);
        game.Click(pager.nextButton!);
        // Pages count from 0 in code and from 1 on screen, so page 2 is shown as "3 / 3".
        Assert.Equal(2, pager.page);
        Assert.False(pager.nextButton!.interactable);
        Assert.True(Cell("titan").gameObject.activeInHierarchy);
        Assert.False(Cell("origo").gameObject.activeInHierarchy);
        Assert.Equal("3 / 3", pager.pageText!.text);
        game.Click(pager.prevButton);
        Assert.Equal(1, pager.page);
    }

    [Fact]
    public void The_shop_opens_on_the_page_of_the_selected_character()
    {
        using var game = OpenShop(0);
        // Entry 13 is Titan, which sits on the last page; it is unlocked so that the record may
        // name it as the selected character.
        game.Record.characters![13].unlocked = true;
        game.Record.selectedCharacter = "titan";
        game.Open(GameScenes.Shop);
        Assert.Equal(2, Pager.page);
        Assert.Equal("Selected", Label("titan"));
        Assert.False(Cell("origo").gameObject.activeInHierarchy);

        // The first page's cells take their labels when it is first shown.
        Pager.ShowPage(0);
        game.Step();
        Assert.Equal("Select", Label("origo"));
    }

    [Fact]
    public void The_selected_character_is_the_balls_planet_in_a_play()
    {
        using var game = OpenShop(0);
        // Written with a capital although the cell's id is "pelor": the play must still find the
        // character, which is entry 3, and give the ball its picture.
        game.Record.selectedCharacter = "Pelor";
        game.Gm.GameMode = 0;
        game.Open(GameScenes.Gameplay);
        // The ball's picture is checked after the first frame of the play.
        game.Step();
        Assert.Same(game.Gm.characters[3].Planet_Sprite, Ball.Instance!.GetComponent<SpriteRenderer>()!.sprite);
    }
}
