using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The shop's cells on pages of a few rows, turned with the arrow buttons under them or from the keyboard.
/// The keyboard's focus ring moves over the cells as over any buttons; where ← or → finds no cell further
/// along its row, it goes on to the next or previous cell in order, turning the page at either end.
/// </summary>
public sealed class ShopPager : Behaviour
{
    public List<GameObject> pages = new();
    public List<Button> cells = new();
    public int cellsPerPage = 1;
    public int columns = 1;
    public Button? prevButton;
    public Button? nextButton;
    public Text? pageText;

    private readonly NumberText _pageShown = new();
    private int _page;

    public int page => _page;

    // Awake comes before the scene's first picture: only one page is ever seen. A cell on a hidden page
    // starts (and takes its labels from the record) when its page is first shown.
    protected override void Awake()
    {
        prevButton?.onClick.AddListener(PreviousPage);
        nextButton?.onClick.AddListener(NextPage);
        ShowPage(PageOfSelected());
        if (Host.Current is { } host)
        {
            host.Focus.PastTheEdge = PastTheEdge;
        }
    }

    protected override void OnDestroy()
    {
        if (Host.Current is { } host && host.Focus.PastTheEdge == PastTheEdge)
        {
            host.Focus.PastTheEdge = null;
        }
    }

    /// <summary>← and → past the end of a row: the cell before or after in order, on its own page.</summary>
    private Button? PastTheEdge(Button from, Key key)
    {
        var at = cells.IndexOf(from);
        var next = key == Key.Right ? at + 1 : key == Key.Left ? at - 1 : -1;
        if (at < 0 || next < 0 || next >= cells.Count)
        {
            return null;
        }

        if (next / cellsPerPage != _page)
        {
            ShowPage(next / cellsPerPage);
        }

        return cells[next];
    }

    public void NextPage() => ShowPage(_page + 1);

    public void PreviousPage() => ShowPage(_page - 1);

    /// <summary>Shows one page (clamped to the pages there are) and hides the others.</summary>
    public void ShowPage(int index)
    {
        if (pages.Count == 0)
        {
            return;
        }

        _page = Math.Clamp(index, 0, pages.Count - 1);
        for (var i = 0; i < pages.Count; i++)
        {
            pages[i].SetActive(i == _page);
        }

        if (prevButton != null)
        {
            prevButton.interactable = _page > 0;
        }

        if (nextButton != null)
        {
            nextButton.interactable = _page < pages.Count - 1;
        }

        _pageShown.Show(pageText, "", _page + 1, " / " + pages.Count);
    }

    // The shop opens on the page of the selected character, so the player sees what they have on.
    private int PageOfSelected()
    {
        var selected = saveData.Instance?.mData.selectedCharacter;
        for (var i = 0; i < cells.Count; i++)
        {
            var cell = cells[i].GetComponent<ShopManager>();
            if (cell is { itemType: ShopManager.type.character } && string.Equals(cell.itemName, selected, StringComparison.OrdinalIgnoreCase))
            {
                return i / cellsPerPage;
            }
        }

        return 0;
    }
}
