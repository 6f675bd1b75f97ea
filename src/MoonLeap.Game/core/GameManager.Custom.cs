using MoonLeap.Engine;

namespace MoonLeap.Game;

public sealed partial class GameManager
{
    /// <summary>The level in the editor, kept while a test play runs so the editor comes back where it was.</summary>
    public LevelEditor? Editing;

    /// <summary>Where the editor's view stood when a test play began.</summary>
    public float EditorViewY;

    /// <summary>The editor's tool when a test play began.</summary>
    public int EditorTool = 1;

    /// <summary>A line for the editor's status when it opens (how a test play ended).</summary>
    public string? EditorMessage;

    /// <summary>The play is a test of the level in the editor: the back key returns to the editor.</summary>
    public bool EditorTest;

    /// <summary>The custom level being played from level selection's Custom page, else null.</summary>
    public CustomLevel? CustomPlay;

    /// <summary>
    /// A play of a level that is not one of the shipped stages (a test from the editor or a custom level):
    /// it unlocks nothing and its "next level" leads nowhere.
    /// </summary>
    public bool PlaysOwnLevel => EditorTest || CustomPlay != null;

    /// <summary>Plays the editor's level at once; the back key, or the end of the play, returns to the editor.</summary>
    public void StartEditorTest(LevelEditor editor, float viewY)
    {
        Editing = editor;
        EditorViewY = viewY;
        EditorTest = true;
        CustomPlay = null;
        GameMode = 1;
        var level = LevelEditor.Copy(editor.Level);
        level.Level_Icon = GameArt.LevelIcon(level.Stage_Number);
        CurrentLevel = level;
        Log.Write($"level editor: test play of \"{editor.Name}\"");
        LevelSelector.Instance?.LoadLevel(GameScenes.Gameplay);
    }

    /// <summary>A shipped level or endless mode is starting: the play is no test and no custom level's.</summary>
    public void EndOwnLevelPlay()
    {
        EditorTest = false;
        CustomPlay = null;
    }

    /// <summary>Plays a finished custom level from the Custom page, as a shipped level plays.</summary>
    public void PlayCustom(CustomLevel custom)
    {
        EditorTest = false;
        CustomPlay = custom;
        GameMode = 1;
        custom.Level.Level_Icon ??= GameArt.LevelIcon(custom.Level.Stage_Number);
        CurrentLevel = custom.Level;
        increasePlayedGames();
        Log.Write($"custom level {custom.FileName} is played");
        LevelSelector.Instance?.LoadLevel(GameScenes.Gameplay);
    }

    /// <summary>Opens the editor on a new level, or on a custom level's file.</summary>
    public void OpenEditor(CustomLevel? custom)
    {
        EndOwnLevelPlay();
        Editing = custom != null ? LevelEditor.Open(custom) : LevelEditor.New();
        EditorViewY = 30f;
        EditorTool = 1;
        LevelSelector.Instance?.LoadLevel(GameScenes.Editor);
    }

    /// <summary>A custom level won: its score is its best when it beats the one kept (custom-bests.txt; the save keeps none).</summary>
    public void RecordCustomWin()
    {
        if (CustomPlay is not { } custom || saveData.Instance is not { } save)
        {
            return;
        }

        var score = save.currentScore;
        LevelRecords.Bests.Record(AppServices.persistentDataPath, custom.Hash, score, save.currentCoins, old => old.A >= score);
    }

    /// <summary>Leaves a test play for the editor, which opens where it was.</summary>
    public void ReturnToEditor(string? message = null)
    {
        EditorTest = false;
        CurrentLevel = null;
        EditorMessage = message;
        if (saveData.Instance != null)
        {
            saveData.Instance.CurrentScreen = null;
        }

        LevelSelector.Instance?.LoadLevel(GameScenes.Editor);
    }
}
