/*
 * Runs the level selection from stage tiles to a started level. Start wires the buttons and then
 * reopens a page if saveData's CurrentScreen names one. OpenPage swaps the tiles for a page and
 * returntosel swaps them back, both keeping CurrentScreen and extraScreenHandler in step with what
 * is showing. Stage buttons go through Play, which checks progress, hands the level to GameManager
 * and loads the gameplay scene. Custom rows carry no level of their own: a click is turned into an
 * index into _custom from the row and _customPage.
 */
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The level selection: three stage tiles, a page of level buttons per stage, and the locked-level message.</summary>
public sealed class Selection_UI : Behaviour
{
    public static Selection_UI? Instance;

    public Button? backbutton;
    public GameObject? Status;
    public Button? ret2;
    public Button? theme1;
    public Button? theme2;
    public Button? theme3;
    public List<Button> buttons = new();
    public GameObject? Levels1;
    public GameObject? Levels2;
    public GameObject? Levels3;
    public Button? ret;
    public GameObject? notFoundPanel;
    public Button? closemessage;
    public GameObject? ComingSoon;
    public Button? closeSoon;
    /// <summary>
    /// Name of the open page, null on the tiles. The locked-level message overwrites CurrentScreen,
    /// and closethemessage restores it from here.
    /// </summary>
    public string? extraScreenHandler;

    /// <summary>The Custom page: the data folder's own levels, a row each, a page of rows at a time.</summary>
    public const string CustomPageName = "LevelsCustom";
    /// <summary>
    /// Paging steps by this number while the drawing loop runs over customRows, so the two must
    /// agree or levels would be skipped or repeated between pages.
    /// </summary>
    public const int CustomRows = 9;
    public Button? customTile;
    public Button? makeButton;
    public GameObject? LevelsCustom;
    public Text? customEmpty;
    public Button? customPrev;
    public Button? customNext;
    /// <summary>
    /// Parallel with customNames and customProofs: the same index in all three is one row, so a
    /// shorter text list would throw while a page is drawn.
    /// </summary>
    public readonly List<Button> customRows = new();
    public readonly List<Text> customNames = new();
    public readonly List<Text> customProofs = new();
    /// <summary>
    /// Snapshot taken by openCustom; rows show and play from it until the page is opened again.
    /// </summary>
    private List<CustomLevel> _custom = new();
    private int _customPage;

    protected override void Start()
    {
        Instance = this;
        backbutton?.onClick.AddListener(CloseSelection);
        ret2?.onClick.AddListener(closeMessage);
        foreach (var b in buttons)
        {
            b.onClick.AddListener(() => Play(b));
        }

        closeSoon?.onClick.AddListener(closesoonmessage);
        theme1?.onClick.AddListener(open1);
        theme2?.onClick.AddListener(open2);
        theme3?.onClick.AddListener(open3);
        closemessage?.onClick.AddListener(closethemessage);
        ret?.onClick.AddListener(returntosel);
        customTile?.onClick.AddListener(openCustom);
        makeButton?.onClick.AddListener(() => GameManager.instance?.OpenEditor(null));
        // Reads _customPage at click time; stepping past either end is clamped by ShowCustomPage,
        // which then redraws the same page.
        customPrev?.onClick.AddListener(() => ShowCustomPage(_customPage - 1));
        customNext?.onClick.AddListener(() => ShowCustomPage(_customPage + 1));
        for (var i = 0; i < customRows.Count; i++)
        {
            // A for loop's variable is shared by its lambdas, so without this copy each click
            // would pass customRows.Count instead of its own row.
            var row = i;
            customRows[i].onClick.AddListener(() => PlayCustom(row));
        }

        // The back key on an end screen asks for the page of the level just played.
        var save = saveData.Instance;
        // The request is cleared before the page opens, because OpenPage writes CurrentScreen
        // again only when the page object exists.
        switch (save?.CurrentScreen)
        {
            case "Levels1":
                save.CurrentScreen = null;
                open1();
                break;
            case "Levels2":
                save.CurrentScreen = null;
                open2();
                break;
            case "Levels3":
                save.CurrentScreen = null;
                open3();
                break;
            case CustomPageName:
                save.CurrentScreen = null;
                openCustom();
                break;
        }
    }

    protected override void OnDestroy()
    {
        // Leaves the reference alone if another instance has already taken it over.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void open1() => OpenPage(Levels1);

    public void open2() => OpenPage(Levels2);

    public void open3() => OpenPage(Levels3);

    /// <summary>Opens the Custom page with the levels as the data folder holds them now.</summary>
    public void openCustom()
    {
        _custom = LevelFiles.LoadCustom();
        ShowCustomPage(0);
        OpenPage(LevelsCustom);
    }

    private void ShowCustomPage(int page)
    {
        // Rounds up, with at least one page so the clamp below has a valid range: 10 levels give
        // (10 + 8) / 9 = 2 pages, and none give 0, raised to 1.
        var pages = Math.Max(1, (_custom.Count + CustomRows - 1) / CustomRows);
        _customPage = Math.Clamp(page, 0, pages - 1);
        // Both record sets are read again on each page turn and looked up by the level's hash, not
        // its name.
        var proofs = LevelRecords.Proofs.ReadAll(AppServices.persistentDataPath);
        var bests = LevelRecords.Bests.ReadAll(AppServices.persistentDataPath);
        for (var i = 0; i < customRows.Count; i++)
        {
            // Row 2 on page 1 is level 1 * 9 + 2 = 11; rows past the end of the list are hidden.
            var index = _customPage * CustomRows + i;
            var shown = index < _custom.Count;
            customRows[i].gameObject.SetActive(shown);
            if (!shown)
            {
                continue;
            }

            var level = _custom[index];
            customNames[i].text = level.Name;
            var best = bests.TryGetValue(level.Hash, out var b) ? $"best {b.A} · " : "";
            customProofs[i].text = level.Draft ? "draft: opens in the editor"
                : best + (proofs.ContainsKey(level.Hash) ? "proven ✔" : "not proven");
            customRows[i].color = level.Draft ? UiStyle.Quiet.WithAlpha(0.7f) : UiStyle.Secondary;
        }

        customEmpty?.gameObject.SetActive(_custom.Count == 0);
        customPrev?.gameObject.SetActive(pages > 1);
        customNext?.gameObject.SetActive(pages > 1);
    }

    /// <summary>A finished custom level plays; a draft opens in the editor.</summary>
    private void PlayCustom(int row)
    {
        // Must match the index used when the page was drawn, or a click would start a different
        // level from the one shown.
        var index = _customPage * CustomRows + row;
        if (index >= _custom.Count || GameManager.instance is not { } gm)
        {
            return;
        }

        var level = _custom[index];
        if (level.Draft)
        {
            gm.OpenEditor(level);
            return;
        }

        gm.PlayCustom(level);
    }

    /// <summary>
    /// Hides the tiles but no other level page, so returntosel has to run before a second page is
    /// opened.
    /// </summary>
    private void OpenPage(GameObject? page)
    {
        customTile?.gameObject.SetActive(false);
        makeButton?.gameObject.SetActive(false);
        theme1?.gameObject.SetActive(false);
        theme2?.gameObject.SetActive(false);
        theme3?.gameObject.SetActive(false);
        if (page != null)
        {
            page.SetActive(true);
            saveData.Instance!.CurrentScreen = page.name;
            extraScreenHandler = page.name;
        }

        // Shown even when the page is missing, so the player can still return to the tiles.
        ret?.gameObject.SetActive(true);
    }

    /// <summary>From a level page back to the stage tiles.</summary>
    public void returntosel()
    {
        Levels1?.SetActive(false);
        Levels2?.SetActive(false);
        Levels3?.SetActive(false);
        LevelsCustom?.SetActive(false);
        customTile?.gameObject.SetActive(true);
        makeButton?.gameObject.SetActive(true);
        ret?.gameObject.SetActive(false);
        theme1?.gameObject.SetActive(true);
        theme2?.gameObject.SetActive(true);
        theme3?.gameObject.SetActive(true);
        extraScreenHandler = null;
        saveData.Instance!.CurrentScreen = null;
    }

    /// <summary>Starts the level of the button whose click is being handled.</summary>
    public void Play() => Play(Button.current);

    /// <summary>Starts a reached level; a locked one shows the message, a placeholder does nothing.</summary>
    public void Play(Button? clicked)
    {
        // A missing button, component or level all end as null here, so a placeholder falls out at
        // the next check.
        var level = clicked?.gameObject.GetComponent<Level_Configuration>()?.level;
        if (level == null)
        {
            return;
        }

        var save = saveData.Instance!;
        // The highest reached stage is itself playable: with 5 reached, stage 5 starts and stage 6
        // shows the message.
        if (save.mData.maxLevelReached >= level.Stage_Number)
        {
            var gm = GameManager.instance!;
            gm.EndOwnLevelPlay();
            gm.GameMode = 1;
            gm.CurrentLevel = level;
            gm.increasePlayedGames();
            Log.Write("Level Found");
            dataAnalysis.instance?.setLevel_StartEvent("Level " + level.Stage_Number);
            // Comes last, so the mode and level are already set on GameManager when the gameplay
            // scene is requested.
            LevelSelector.Instance?.LoadLevel(GameScenes.Gameplay);
            return;
        }

        if (notFoundPanel != null)
        {
            notFoundPanel.SetActive(true);
            // Only CurrentScreen changes; extraScreenHandler still holds the page beneath the
            // message.
            save.CurrentScreen = notFoundPanel.name;
        }
    }

    /// <summary>Closes the locked-level message; the open page is the back key's screen again.</summary>
    public void closethemessage()
    {
        notFoundPanel?.SetActive(false);
        saveData.Instance!.CurrentScreen = extraScreenHandler;
    }

    public void closesoonmessage() => ComingSoon?.SetActive(false);

    public void ShowMessage() => Status?.SetActive(true);

    public void closeMessage() => Status?.SetActive(false);

    public void CloseSelection() => LevelSelector.Instance?.LoadLevel(GameScenes.MainMenu);
}
