using System.Reflection;
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Ui;

/// <summary>
/// Every button of every menu screen and dialog is reached and pressed without a mouse: with the keyboard
/// (Tab, Enter) and with a gamepad (the d-pad's arrows and A, which the desktop layer turns into the
/// arrow keys and Space). The screens are found from the scenes themselves, so new ones are covered too.
/// </summary>
[Collection(OneAtATime.Name)]
public sealed class KeyboardReachTests
{
    public enum Pad
    {
        Keyboard,
        Gamepad,
    }

    private static readonly string[] MenuScenes = { GameScenes.MainMenu, GameScenes.LevelSelection, GameScenes.Shop };

    private static void Press(UiGame game, Key key)
    {
        game.Input.TapKey(key);
        game.Step(2);
    }

    /// <summary>The buttons the player can click now: shown, interactable, and under the open screen when there is one.</summary>
    private static HashSet<Button> Clickable(GameObject? screen)
    {
        var found = new HashSet<Button>();
        var scene = SceneManager.ActiveScene!;
        for (var i = 0; i < scene.ObjectCount; i++)
        {
            var obj = scene.GetObject(i);
            if (obj.GetComponent<Button>() is { interactable: true } b && b.IsShown && (screen == null || IsUnder(obj, screen)))
            {
                found.Add(b);
            }
        }

        return found;
    }

    private static bool IsUnder(GameObject obj, GameObject screen)
    {
        for (var t = obj.transform; t != null; t = t.parent)
        {
            if (t.gameObject == screen)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The buttons the focus reaches: Tab round the screen, or every arrow from every button reached so far.</summary>
    private static HashSet<Button> Reach(UiGame game, Pad pad)
    {
        var focus = game.Host.Focus;
        Press(game, pad == Pad.Keyboard ? Key.Tab : Key.Down);
        var reached = new HashSet<Button> { focus.Focused! };
        if (pad == Pad.Keyboard)
        {
            for (var i = 0; i < 64; i++)
            {
                Press(game, Key.Tab);
                reached.Add(focus.Focused!);
            }

            return reached;
        }

        // Arrows may turn a pager's pages on the way; what was shown is put back afterwards.
        var scene = SceneManager.ActiveScene!;
        var shown = new List<(GameObject Obj, bool Active, bool Interactable)>();
        for (var i = 0; i < scene.ObjectCount; i++)
        {
            var obj = scene.GetObject(i);
            shown.Add((obj, obj.activeSelf, obj.GetComponent<Button>()?.interactable ?? false));
        }

        var todo = new Queue<Button>(reached);
        while (todo.Count > 0)
        {
            var from = todo.Dequeue();
            foreach (var arrow in new[] { Key.Up, Key.Down, Key.Left, Key.Right })
            {
                focus.FocusOn(from);
                Press(game, arrow);
                if (reached.Add(focus.Focused!))
                {
                    todo.Enqueue(focus.Focused!);
                }
            }
        }

        foreach (var (obj, active, interactable) in shown)
        {
            obj.SetActive(active);
            if (obj.GetComponent<Button>() is { } b)
            {
                b.interactable = interactable;
            }
        }

        game.Step();
        return reached;
    }

    /// <summary>Each reached button, focused and pressed with Enter or A, runs its click (the handlers are swapped for counters).</summary>
    private static void PressEach(UiGame game, HashSet<Button> buttons, Pad pad)
    {
        var clicks = new Dictionary<Button, int>();
        foreach (var b in buttons)
        {
            b.onClick.RemoveAllListeners();
            clicks[b] = 0;
            var button = b;
            b.onClick.AddListener(() => clicks[button]++);
        }

        foreach (var b in buttons)
        {
            game.Host.Focus.FocusOn(b);
            Press(game, pad == Pad.Keyboard ? Key.Enter : Key.Space);
        }

        Assert.All(clicks, pair => Assert.True(pair.Value == 1, $"{pair.Key.gameObject.name} was pressed {pair.Value} times"));
    }

    private static void AssertScreen(UiGame game, GameObject? screen, Pad pad, string what)
    {
        var expected = Clickable(screen);
        Assert.NotEmpty(expected);
        var reached = Reach(game, pad);

        // Tab walks what is shown; arrows may also go on to what they show (a pager's next page).
        Assert.True(pad == Pad.Keyboard ? expected.SetEquals(reached) : expected.IsSubsetOf(reached),
            $"{what}: expected {Names(expected)}, reached {Names(reached)}");
        if (pad == Pad.Gamepad)
        {
            AssertRowSteps(game, expected, what);
        }

        PressEach(game, expected, pad);
    }

    /// <summary>
    /// Up and Down from every button land on the row just above or below in reading order (the top and bottom
    /// rows wrap round): a row is never skipped, whatever the widths of the buttons in it.
    /// </summary>
    private static void AssertRowSteps(UiGame game, HashSet<Button> buttons, string what)
    {
        // Rows as a reader sees them: buttons whose heights overlap by half the smaller one's share a row.
        var ordered = buttons.OrderBy(b => Top(b) + b.height / 2f).ToList();
        var rowOf = new Dictionary<Button, int>();
        var row = 0;
        for (var i = 0; i < ordered.Count; i++)
        {
            if (i > 0 && !Overlap(ordered[i - 1], ordered[i]))
            {
                row++;
            }

            rowOf[ordered[i]] = row;
        }

        var rows = row + 1;
        foreach (var from in ordered)
        {
            foreach (var (arrow, step) in new[] { (Key.Up, -1), (Key.Down, 1) })
            {
                game.Host.Focus.FocusOn(from);
                Press(game, arrow);
                var landed = game.Host.Focus.Focused!;
                var expected = (rowOf[from] + step + rows) % rows;
                Assert.True(rows == 1 || (rowOf.TryGetValue(landed, out var r) && r == expected),
                    $"{what}: {arrow} from {from.gameObject.name} went to {landed.gameObject.name}, not to row {expected}");
            }
        }
    }

    private static float Top(Button b) => b.CanvasPosition.Top;

    private static bool Overlap(Button a, Button b)
    {
        var overlap = MathF.Min(Top(a) + a.height, Top(b) + b.height) - MathF.Max(Top(a), Top(b));
        return overlap >= MathF.Min(a.height, b.height) / 2f;
    }

    private static string Names(IEnumerable<Button> buttons) => string.Join(", ", buttons.Select(b => b.gameObject.name).Order());

    /// <summary>The dialogs of a scene's controllers: screens whose backdrop covers the whole canvas, shown one at a time as their buttons show them.</summary>
    private static IEnumerable<GameObject> Screens(params object?[] controllers)
    {
        foreach (var controller in controllers)
        {
            if (controller == null)
            {
                continue;
            }

            foreach (var field in controller.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (field.FieldType == typeof(GameObject) && field.GetValue(controller) is GameObject screen
                    && screen.GetComponent<Widget>() is { raycastTarget: true, width: >= Canvas.ReferenceWidth, height: >= Canvas.ReferenceHeight })
                {
                    yield return screen;
                }
            }
        }
    }

    [Theory]
    [InlineData(Pad.Keyboard)]
    [InlineData(Pad.Gamepad)]
    public void Every_menu_button_and_every_dialog_of_the_menus_is_reached_and_pressed(Pad pad)
    {
        var covered = new List<string>();
        foreach (var name in MenuScenes)
        {
            using var game = new UiGame();
            if (!game.Host.HasScene(name))
            {
                continue;
            }

            Open(game, name);
            AssertScreen(game, null, pad, name);

            foreach (var screen in Screens(UIHandler.instance, Selection_UI.Instance, OptionsPage.Instance, AboutPage.Instance).ToList())
            {
                ShowAlone(game, screen);
                AssertScreen(game, screen, pad, $"{name} {screen.name}");
                covered.Add(screen.name);
                screen.SetActive(false);
            }

            if (name == GameScenes.LevelSelection)
            {
                using var pageGame = new UiGame();
                Open(pageGame, name);
                Selection_UI.Instance!.open2();
                pageGame.Step();
                AssertScreen(pageGame, null, pad, "level page 2");
            }
        }

        Assert.Contains("levelnotreached", covered);
        Assert.Contains(OptionsPage.ScreenName, covered);
        Assert.Contains(AboutPage.ScreenName, covered);
    }

    /// <summary>A menu scene with all 27 stages in the level list, as the shipped game has them.</summary>
    private static void Open(UiGame game, string scene)
    {
        for (var stage = 1; stage <= 27; stage++)
        {
            game.Gm.Levels.Add(UiGame.MakeLevel(stage));
        }

        game.Host.LoadSceneNow(scene);
        LevelSelector.Instance ??= new GameObject("Loader").AddComponent<LevelSelector>();
        game.Step();
    }

    [Theory]
    [InlineData(Pad.Keyboard)]
    [InlineData(Pad.Gamepad)]
    public void Every_dialog_of_a_play_is_reached_and_pressed(Pad pad)
    {
        using var game = new UiGame();
        var play = new StillPlayFixture(game);
        var screens = Screens(play.Ui).ToList();
        Assert.Contains(play.Ui.pauseScreen, screens);
        Assert.Contains(play.Ui.endScreen, screens);
        foreach (var screen in screens)
        {
            ShowAlone(game, screen);
            AssertScreen(game, screen, pad, screen.name);
            screen.SetActive(false);
        }
    }

    /// <summary>A screen opened as its own opening does it: shown, its name recorded for the back key.</summary>
    private static void ShowAlone(UiGame game, GameObject screen)
    {
        screen.SetActive(true);
        game.Save.CurrentScreen = screen.name;
        game.Step();
    }

    [Fact]
    public void In_play_space_leaps_and_arrows_are_not_the_focus_s_until_a_dialog_opens()
    {
        using var game = new UiGame();
        var play = new StillPlayFixture(game);
        game.Step();
        Assert.True(game.Host.Focus.PlayOwnsKeys);
        Press(game, Key.Down);
        Assert.False(game.Host.Focus.RingVisible);

        game.Back();
        Assert.Equal("PauseMenu", game.Save.CurrentScreen);
        Assert.False(game.Host.Focus.PlayOwnsKeys);
        Press(game, Key.Down);
        Assert.Same(play.Ui.ResumeButton, game.Host.Focus.Focused);
        Press(game, Key.Space);
        Assert.False(play.Ui.gameIsPaused);
        Assert.Null(game.Save.CurrentScreen);
    }
}
