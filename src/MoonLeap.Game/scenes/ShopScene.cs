using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The shop: a cell for every character, in the record's order, and two shield packs, on pages of six
/// cells; the balance and the shields owned at the top, the exit on the upper left, and the dialogs of buying.
/// </summary>
public static class ShopScene
{
    public const string OneShieldName = "OneShield";
    public const string FiveShieldsName = "FiveShields";

    /// <summary>What a pack costs while the record holds no price for it yet (0 until remote configuration delivers one).</summary>
    public const int OneShieldDefaultPrice = 30;
    public const int FiveShieldsDefaultPrice = 120;

    /// <summary>Two columns of three rows: cells big enough for the planet, its name, its price and a button.</summary>
    public const int Columns = 2;
    public const int Rows = 3;
    public const int CellsPerPage = Columns * Rows;

    private const float HeaderY = 28f;
    private const float PillsY = 116f;
    private const float PillHeight = 56f;
    private const float GridTop = 186f;
    private const float CellGap = 12f;
    private const float CellWidth = (UiStyle.ScreenWidth - 2f * UiStyle.Margin - CellGap) / Columns;
    private const float CellHeight = 214f;
    private const float PictureSize = 86f;
    private const float FooterY = GridTop + Rows * CellHeight + (Rows - 1) * CellGap + 14f;
    private const float PillButtonHeight = 44f;

    public static void Build(Scene scene)
    {
        var canvas = UiFactory.MakeCanvas("ShopCanvas").gameObject;
        UiFactory.Backdrop(canvas);
        var ui = new GameObject("UIHandler").AddComponent<UIHandler>();
        MainMenuScene.AddAudio(scene);

        ui.shopExitButton = UiFactory.MakeButton(canvas, "ShopExitButton", "", UiStyle.Margin, HeaderY, UiStyle.SmallButton, UiStyle.SmallButton, UiStyle.Quiet, "back");
        ui.shopExitButton.cornerRadius = UiStyle.SmallButton / 2f;
        UiFactory.Title(canvas, "Title", "Shop", 0f, HeaderY, UiStyle.ScreenWidth, UiStyle.SmallButton, UiStyle.TitleSize, UiStyle.TextMain);

        // The balance is always in sight, and the shields owned beside it, since two of the items are shields.
        ui.TotalCoinsText = UiFactory.Pill(canvas, "Coins", "coin", UiStyle.Margin, PillsY, 220f, PillHeight);
        ui.TotalCoinsText.gameObject.AddComponent<FitText>().text = ui.TotalCoinsText;
        CountUp.Attach(ui.TotalCoinsText);
        var shields = UiFactory.Pill(canvas, "Shields", "shield", UiStyle.ScreenWidth - UiStyle.Margin - 160f, PillsY, 160f, PillHeight);
        shields.gameObject.AddComponent<ShieldCount>().count = shields;

        var gm = GameManager.instance;
        var record = saveData.Instance?.mData;
        var cells = new List<(string Name, Action<ShopManager> Fill, Sprite? Picture)>();
        var planets = gm?.characters ?? Array.Empty<Planet>();
        for (var i = 0; i < planets.Length; i++)
        {
            var planet = planets[i];
            cells.Add((planet.Planet_Name.ToLowerInvariant(), cell =>
            {
                cell.itemType = ShopManager.type.character;
                cell.itemName = planet.Planet_Name;
                cell.price = int.TryParse(planet.Planet_Price, out var p) ? p : 0;
            }, planet.Planet_Sprite));
        }

        cells.Add((OneShieldName, cell => Pack(cell, "1 Shield", 1, record?.oneShieldPrice ?? 0, OneShieldDefaultPrice), GameArt.Shield));
        cells.Add((FiveShieldsName, cell => Pack(cell, "5 Shields", 5, record?.fiveShieldsPrice ?? 0, FiveShieldsDefaultPrice), GameArt.Shield));

        var parts = BuildPages(canvas, ui, cells);

        // The dialogs come last, over the cells.
        ShopDialogs.WantToBuy(canvas, ui);
        ShopDialogs.NotEnoughCoins(canvas, ui);
        ShopDialogs.Bought(canvas, ui);

        // The pager wakes once the scene is built and shows the page of the selected character.
        var pagerObject = new GameObject("ShopPager");
        pagerObject.transform.SetParent(canvas.transform);
        var pager = pagerObject.AddComponent<ShopPager>();
        pager.pages = parts.Pages;
        pager.cells = parts.Cells;
        pager.cellsPerPage = CellsPerPage;
        pager.columns = Columns;
        pager.prevButton = parts.Prev;
        pager.nextButton = parts.Next;
        pager.pageText = parts.PageText;

        LoaderOverlay.Build(scene);
    }

    private static void Pack(ShopManager cell, string name, int count, int recordPrice, int defaultPrice)
    {
        cell.itemType = ShopManager.type.shield;
        cell.itemName = name;
        cell.count = count;
        cell.price = recordPrice != 0 ? recordPrice : defaultPrice;
    }

    private sealed class PagerParts
    {
        public readonly List<GameObject> Pages = new();
        public readonly List<Button> Cells = new();
        public Button? Prev;
        public Button? Next;
        public Text? PageText;
    }

    private static PagerParts BuildPages(GameObject canvas, UIHandler ui, List<(string Name, Action<ShopManager> Fill, Sprite? Picture)> cells)
    {
        var pager = new PagerParts();
        var pageCount = Math.Max(1, (cells.Count + CellsPerPage - 1) / CellsPerPage);
        for (var p = 0; p < pageCount; p++)
        {
            pager.Pages.Add(UiFactory.Group(canvas, "ShopPage" + (p + 1)));
        }

        for (var i = 0; i < cells.Count; i++)
        {
            var slot = i % CellsPerPage;
            var x = UiStyle.Margin + slot % Columns * (CellWidth + CellGap);
            var y = GridTop + slot / Columns * (CellHeight + CellGap);
            var button = Cell(pager.Pages[i / CellsPerPage], ui, cells[i].Name, cells[i].Fill, cells[i].Picture, x, y);
            pager.Cells.Add(button);
        }

        // Under the cells: the page arrows either side of the page number.
        var arrow = UiStyle.SmallButton;
        pager.Prev = UiFactory.MakeButton(canvas, "PrevPageButton", "", UiStyle.Margin + 40f, FooterY, arrow, arrow - 10f, UiStyle.Secondary, "prev");
        pager.Next = UiFactory.MakeButton(canvas, "NextPageButton", "", UiStyle.ScreenWidth - UiStyle.Margin - 40f - arrow, FooterY, arrow, arrow - 10f, UiStyle.Secondary, "next");
        pager.PageText = UiFactory.Label(canvas, "PageNumber", "1 / " + pageCount, 0f, FooterY, UiStyle.ScreenWidth, arrow - 10f, UiStyle.BodySize, UiStyle.TextSoft);
        return pager;
    }

    /// <summary>One cell: a card that is the cell's button, with the picture, the name, the price and the label pill.</summary>
    private static Button Cell(GameObject page, UIHandler ui, string objectName, Action<ShopManager> fill, Sprite? picture, float x, float y)
    {
        var card = UiFactory.MakeButton(page, objectName, "", x, y, CellWidth, CellHeight, UiStyle.Card);
        card.cornerRadius = UiStyle.CardRadius;
        card.outline = 2f;
        card.outlineColor = UiStyle.CardEdge;
        var obj = card.gameObject;

        var marker = UiFactory.Panel(obj, "Selected", 0f, 0f, CellWidth, CellHeight, UiStyle.Primary.WithAlpha(0.16f), UiStyle.CardRadius, 4f);
        marker.outlineColor = UiStyle.Gold;
        marker.raycastTarget = false;

        var img = UiFactory.MakeImage(obj, "Picture", picture, (CellWidth - PictureSize) / 2f, 10f, PictureSize, PictureSize);
        img.raycastTarget = false;
        var name = UiFactory.Label(obj, "Name", "", 8f, 98f, CellWidth - 16f, 30f, UiStyle.BodySize - 2f, UiStyle.TextMain);
        var coin = UiFactory.MakeImage(obj, "CoinIcon", GameArt.Coin, 14f, 130f, 24f, 24f);
        coin.raycastTarget = false;

        // The price line is centred on the cell, with the coin just left of its text.
        var priceText = UiFactory.Label(obj, "Price", "", 8f, 128f, CellWidth - 16f, 28f, UiStyle.SmallSize, UiStyle.Gold);

        var pill = UiFactory.Panel(obj, "ButtonFace", 22f, CellHeight - PillButtonHeight - 12f, CellWidth - 44f, PillButtonHeight, UiStyle.Reward, PillButtonHeight / 2f);
        pill.raycastTarget = false;
        var label = UiFactory.Label(pill.gameObject, "Label", "Buy", 0f, 0f, CellWidth - 44f, PillButtonHeight, UiStyle.SmallSize + 2f, UiStyle.TextMain);

        var cell = obj.AddComponent<ShopManager>();
        fill(cell);
        cell.itemNameText = name;
        cell.buyButtonTexts = new Text?[] { label };
        if (cell.itemType == ShopManager.type.character)
        {
            cell.selecedImage = marker.gameObject;
        }

        marker.gameObject.SetActive(false);
        var look = obj.AddComponent<ShopCellLook>();
        look.label = label;
        look.face = pill;
        obj.AddComponent<ShopPrice>().Bind(cell, priceText, coin, img, look);

        card.onClick.AddListener(cell.buyOrSelectItem);
        card.onClick.AddListener(ui.uiButtonClicked);
        return card;
    }
}
