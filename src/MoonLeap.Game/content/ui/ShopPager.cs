using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The shop's cells on pages of a few rows, turned with the arrow buttons under them or from the keyboard:
/// the arrow keys move a frame from cell to cell (and on to the next or previous page at the edges),
/// Enter presses the framed cell, and while one of the shop's dialogs is open Enter presses its main button.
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

    /// <summary>The keyboard's frame; shown from the first arrow key on.</summary>
    public Widget? focusFrame;

    /// <summary>How far the frame reaches out round a cell.</summary>
    public float focusMargin = 6f;

    private readonly NumberText _pageShown = new();
    private int _page;
    private int _focus = -1;

    public int page => _page;

    /// <summary>The framed cell's index, or −1 before the keyboard is used.</summary>
    public int focus => _focus;

    // Awake comes before the scene's first picture: only one page is ever seen. A cell on a hidden page
    // starts (and takes its labels from the record) when its page is first shown.
    protected override void Awake()
    {
        prevButton?.onClick.AddListener(PreviousPage);
        nextButton?.onClick.AddListener(NextPage);
        ShowPage(PageOfSelected());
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
        if (_focus >= 0 && _focus / cellsPerPage != _page)
        {
            _focus = Math.Min(_page * cellsPerPage, cells.Count - 1);
        }

        PlaceFrame();
    }

    protected override void Update()
    {
        var ui = UIHandler.instance;
        if (!string.IsNullOrEmpty(saveData.Instance?.CurrentScreen))
        {
            if (Input.GetKeyDown(Key.Enter) && ui != null)
            {
                PressDialogButton(ui);
            }

            return;
        }

        var move = Input.GetKeyDown(Key.Right) ? 1
            : Input.GetKeyDown(Key.Left) ? -1
            : Input.GetKeyDown(Key.Down) ? columns
            : Input.GetKeyDown(Key.Up) ? -columns
            : 0;
        if (move != 0)
        {
            MoveFocus(move);
        }
        else if (Input.GetKeyDown(Key.Enter) && _focus >= 0)
        {
            cells[_focus].Click();
        }
    }

    /// <summary>Moves the frame by a step of cells; the first key only brings the frame up on the page shown.</summary>
    public void MoveFocus(int step)
    {
        if (cells.Count == 0)
        {
            return;
        }

        _focus = _focus < 0 ? Math.Min(_page * cellsPerPage, cells.Count - 1) : Math.Clamp(_focus + step, 0, cells.Count - 1);
        if (_focus / cellsPerPage != _page)
        {
            ShowPage(_focus / cellsPerPage);
            return;
        }

        PlaceFrame();
    }

    private static void PressDialogButton(UIHandler ui)
    {
        var button = ui.wantToBuyScreen is { activeSelf: true } ? ui.wantToBuyButton
            : ui.noEnoughMoneyScreen is { activeSelf: true } ? ui.closeNoEnoughCoinsButton
            : ui.unlockedItScreen is { activeSelf: true } ? ui.unlockedItCloseButton
            : null;
        button?.Click();
    }

    private void PlaceFrame()
    {
        if (focusFrame == null)
        {
            return;
        }

        var shown = _focus >= 0 && _focus < cells.Count;
        focusFrame.gameObject.SetActive(shown);
        if (shown)
        {
            var (left, top) = cells[_focus].CanvasPosition;
            var cell = cells[_focus];
            focusFrame.SetRect(left - focusMargin, top - focusMargin, cell.width + 2f * focusMargin, cell.height + 2f * focusMargin);
        }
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
