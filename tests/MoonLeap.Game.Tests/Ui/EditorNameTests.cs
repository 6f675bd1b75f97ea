using MoonLeap.Engine;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Ui;

/// <summary>The editor's name field in the running scene: typing reaches it, and its keys are its own.</summary>
[Collection(OneAtATime.Name)]
public sealed class EditorNameTests
{
    [Fact]
    public void Typing_names_the_level_and_escape_in_the_field_drops_the_typing_without_leaving_the_editor()
    {
        var input = new ScriptedInput();
        using var game = new TestGame("moonleap-editor-name-", seed: 3, input: input);
        var host = game.Host;
        host.LoadSceneNow(GameScenes.Boot);
        host.LoadSceneNow(GameScenes.Editor);
        host.Step();
        var editor = host.ActiveScene!.FindBehaviour<EditorCanvas>()!;
        var name = editor.nameButton!;

        void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                host.Step();
            }
        }

        name.Click();
        Step();
        // Backspace takes "My level" back a character at a time.
        for (var i = 0; i < "My level".Length; i++)
        {
            input.TapKey(Key.Delete);
            Step(2);
        }

        // The tools' letters are the name's while the field has the keys: no moon is placed by "n".
        input.Type("Moon run");
        Step();
        input.TapKey(Key.Enter);
        Step(2);
        Assert.Equal("Moon run", editor.Document.Name);
        Assert.Single(editor.Document.Level.Moons);
        Assert.False(host.Focus.TextEntry);

        name.Click();
        Step();
        input.Type("xyz");
        Step();
        input.TapKey(Key.Escape);
        Step(300);
        Assert.Equal("Moon run", editor.Document.Name);
        Assert.Equal(GameScenes.Editor, SceneManager.ActiveSceneName);

        // Once the field is closed, Escape is the back key again.
        input.TapKey(Key.Escape);
        Step(300);
        Assert.NotEqual(GameScenes.Editor, SceneManager.ActiveSceneName);
    }
}
