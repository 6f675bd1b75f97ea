using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>Pages through a set of page objects, one shown at a time, wrapping around at both ends.</summary>
public sealed class ListChanger : Behaviour
{
    public GameObject[] lists = Array.Empty<GameObject>();
    public int currentSelectedList;

    public void right()
    {
        if (lists.Length == 0)
        {
            return;
        }

        GoTo(currentSelectedList >= lists.Length - 1 ? 0 : currentSelectedList + 1);
    }

    public void left()
    {
        if (lists.Length == 0)
        {
            return;
        }

        GoTo(currentSelectedList <= 0 ? lists.Length - 1 : currentSelectedList - 1);
    }

    private void GoTo(int page)
    {
        lists[Math.Clamp(currentSelectedList, 0, lists.Length - 1)]?.SetActive(false);
        currentSelectedList = page;
        lists[page]?.SetActive(true);
    }
}
