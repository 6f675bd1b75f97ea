using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// "Make a level": the course drawn as play draws it under a tool bar and a properties panel. The world
/// camera has the play's scale; the editor behaviour scrolls it and lays out the course's objects.
/// </summary>
public static class LevelEditorScene
{
    private const float BarHeight = EditorCanvas.BarHeight;
    private const float PanelTop = EditorCanvas.PanelTop;

    private const float ToolWidth = 80f;
    private const float ToolGap = 4f;
    private const float RowHeight = 56f;

    public static void Build(Scene scene)
    {
        var camObj = new GameObject("Main Camera");
        camObj.transform.position = new Vector3(0f, 30f, -10f);
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = PlayField.CameraHalfHeight;
        cam.backgroundColor = Color.FromHex(0x05060F);

        var canvas = UiFactory.MakeCanvas("EditorCanvas").gameObject;
        var editor = new GameObject("LevelEditor").AddComponent<EditorCanvas>();
        editor.Camera = camObj;

        // The tool bar: leave, save, test and prove on the first row; the tools, the grid and undo on the second.
        UiFactory.Panel(canvas, "Bar", 0f, 0f, UiStyle.ScreenWidth, BarHeight, UiStyle.Card, 0f);
        editor.backButton = Small(canvas, "BackButton", "Back", 8f, 6f, 90f);
        editor.title = UiFactory.Label(canvas, "Title", "", 102f, 6f, 200f, RowHeight, UiStyle.SmallSize, UiStyle.TextMain);
        editor.saveButton = Small(canvas, "SaveButton", "Save", 306f, 6f, 72f);
        editor.testButton = Small(canvas, "TestButton", "Test", 382f, 6f, 72f);
        editor.proveButton = Small(canvas, "ProveButton", "Prove", 458f, 6f, 76f);

        string[] tools = ["Select", "Moon", "Enemy", "Coin", "Can"];
        var x = 8f;
        for (var i = 0; i < tools.Length; i++)
        {
            editor.toolButtons.Add(Small(canvas, "Tool" + tools[i], tools[i], x, 6f + RowHeight + 4f, ToolWidth));
            x += ToolWidth + ToolGap;
        }

        editor.gridButton = Small(canvas, "GridButton", "Grid", x, 6f + RowHeight + 4f, UiStyle.ScreenWidth - 8f - x);

        // The properties panel: what is selected (or the level), its settings, and the course's problems.
        UiFactory.Panel(canvas, "Panel", 0f, PanelTop, UiStyle.ScreenWidth, UiStyle.ScreenHeight - PanelTop, UiStyle.Card, 0f);
        // The name field's box, shown while the level's name is being typed in the line above the settings.
        editor.nameBox = UiFactory.Panel(canvas, "NameBox", 8f, PanelTop + 4f, UiStyle.ScreenWidth - 16f, 34f, UiStyle.Pill, 8f);
        editor.nameBox.gameObject.SetActive(false);
        editor.selection = UiFactory.Label(canvas, "Selection", "", 12f, PanelTop + 4f, UiStyle.ScreenWidth - 24f, 34f, UiStyle.SmallSize, UiStyle.Gold, TextAlign.Left);
        editor.lessButton = Small(canvas, "LessButton", "-", 12f, PanelTop + 40f, 56f);
        editor.value = UiFactory.Label(canvas, "Value", "", 72f, PanelTop + 40f, 176f, RowHeight, UiStyle.SmallSize, UiStyle.TextMain);
        editor.moreButton = Small(canvas, "MoreButton", "+", 252f, PanelTop + 40f, 56f);
        editor.otherButton = Small(canvas, "OtherButton", "Difficulty 0", 314f, PanelTop + 40f, 130f);
        editor.deleteButton = Small(canvas, "DeleteButton", "Delete", 450f, PanelTop + 40f, 82f);
        editor.nameButton = Small(canvas, "NameButton", "Name", 450f, PanelTop + 40f, 82f);
        editor.problems = UiFactory.Label(canvas, "Problems", "", 12f, PanelTop + 98f, UiStyle.ScreenWidth - 24f, 44f, UiStyle.SmallSize - 5f, UiStyle.TextSoft, TextAlign.Left);
        editor.problems.middle = false;
        editor.undoButton = Small(canvas, "UndoButton", "Undo", 12f, PanelTop + 140f, 72f);
        editor.redoButton = Small(canvas, "RedoButton", "Redo", 88f, PanelTop + 140f, 72f);
        editor.status = UiFactory.Label(canvas, "Status", "", 168f, PanelTop + 140f, UiStyle.ScreenWidth - 176f, RowHeight - 4f, UiStyle.SmallSize - 5f, UiStyle.TextMain, TextAlign.Left);

        // A bar for the proof's progress, over the panel's top edge.
        editor.progressBack = UiFactory.Panel(canvas, "ProgressBack", 0f, PanelTop - 8f, UiStyle.ScreenWidth, 8f, UiStyle.Pill, 0f);
        editor.progress = UiFactory.Panel(canvas, "Progress", 0f, PanelTop - 8f, 0f, 8f, UiStyle.Primary, 0f);
        editor.progressBack.gameObject.SetActive(false);

        // Reasons are written beside the objects they sit on; a few labels are kept ready for them.
        for (var i = 0; i < EditorCanvas.MarkLabels; i++)
        {
            var mark = UiFactory.Label(canvas, "Mark" + i, "", 0f, 0f, 250f, 44f, UiStyle.SmallSize - 6f, Color.FromHex(0xFF6B6B), TextAlign.Left);
            mark.middle = false;
            mark.gameObject.SetActive(false);
            editor.markLabels.Add(mark);
        }

        LoaderOverlay.Build(scene);
    }

    private static Button Small(GameObject canvas, string name, string label, float x, float y, float w)
    {
        var b = UiFactory.MakeButton(canvas, name, label, x, y, w, RowHeight - 4f, UiStyle.Quiet, null, UiStyle.SmallSize);
        b.cornerRadius = 12f;
        return b;
    }
}
