using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The About page: the game's version, its credits, where the data folder is, and the licences of the
/// game and of what it ships, one licence at a time, paged. The arrows beside a licence's title go to the
/// licence before or after; those under the text turn its pages, on into the next licence at its end, as
/// in a book.
/// </summary>
public sealed class AboutPage : Behaviour
{
    public const string ScreenName = "AboutScreen";

    public static AboutPage? Instance;

    /// <summary>Read once a run, when the page is first opened: the notices are a few hundred kilobytes.</summary>
    private static LicenceBook? s_book;

    public GameObject? screen;
    public Button? closeButton;
    public Button? doneButton;
    public Button? previousLicence;
    public Button? nextLicence;
    public Button? previousPage;
    public Button? nextPage;
    public Text? versionText;
    public Text? dataFolderText;
    public Text? licenceTitle;
    public Text? licenceText;
    public Text? pageText;
    public Text? sectionText;

    /// <summary>The licence text's width and lines, as the page is built.</summary>
    public float textWidthInFontSizes = 26f;

    public int linesPerPage = 20;

    private List<string> _pages = new();
    private bool _backToOptions;

    /// <summary>The licence shown, an index into the book's sections.</summary>
    public int Section { get; private set; }

    /// <summary>The page of that licence shown.</summary>
    public int Page { get; private set; }

    public int PageCount => _pages.Count;

    public static LicenceBook Book => s_book ??= LicenceBook.Load(AppContext.BaseDirectory);

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        Wire(closeButton, Close);
        Wire(doneButton, Close);
        Wire(previousLicence, () => ShowSection(Section - 1));
        Wire(nextLicence, () => ShowSection(Section + 1));
        Wire(previousPage, () => Turn(-1));
        Wire(nextPage, () => Turn(+1));
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void Open(bool returnToOptions = false)
    {
        if (screen == null || saveData.Instance == null)
        {
            return;
        }

        _backToOptions = returnToOptions;
        if (versionText != null)
        {
            versionText.text = "Version " + GameBuild.Version;
        }

        if (dataFolderText != null)
        {
            dataFolderText.text = AppServices.persistentDataPath;
        }

        ShowSection(Section);
        saveData.Instance.CurrentScreen = ScreenName;
        screen.SetActive(true);
    }

    /// <summary>Closes the page; opened from the Options page, it goes back there.</summary>
    public void Close()
    {
        screen?.SetActive(false);
        if (saveData.Instance != null && saveData.Instance.CurrentScreen == ScreenName)
        {
            saveData.Instance.CurrentScreen = null;
        }

        if (_backToOptions)
        {
            _backToOptions = false;
            OptionsPage.Instance?.Open();
        }
    }

    /// <summary>Shows a licence from its first page; past either end it goes round.</summary>
    public void ShowSection(int section)
    {
        var sections = Book.Sections;
        if (sections.Count == 0)
        {
            return;
        }

        Section = ((section % sections.Count) + sections.Count) % sections.Count;
        var shown = sections[Section];
        _pages = LicenceBook.Pages(LicenceBook.Wrap(shown.Lines, textWidthInFontSizes), linesPerPage);
        if (licenceTitle != null)
        {
            licenceTitle.text = shown.Title;
        }

        Page = -1;
        ShowPage(0);
    }

    /// <summary>Turns a page: past the last one to the next licence, before the first to the end of the one before.</summary>
    public void Turn(int step)
    {
        var to = Page + step;
        if (to >= 0 && to < _pages.Count)
        {
            ShowPage(to);
            return;
        }

        ShowSection(Section + Math.Sign(step));
        if (step < 0)
        {
            ShowPage(_pages.Count - 1);
        }
    }

    /// <summary>Shows a page of the licence shown.</summary>
    public void ShowPage(int page)
    {
        if (page < 0 || page >= _pages.Count || page == Page)
        {
            return;
        }

        Page = page;
        if (licenceText != null)
        {
            licenceText.text = _pages[page];
        }

        if (pageText != null)
        {
            pageText.text = "Page " + (page + 1) + " of " + _pages.Count;
        }

        if (sectionText != null)
        {
            sectionText.text = "Licence " + (Section + 1) + " of " + Book.Sections.Count;
        }
    }

    private static void Wire(Button? button, Action handler)
    {
        if (button == null)
        {
            return;
        }

        button.onClick.AddListener(handler);
        button.onClick.AddListener(static () => audioManager.Instance?.playButtonSound());
    }
}
