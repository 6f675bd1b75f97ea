using System.Globalization;
using System.Text;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The one JSON line a headless run prints at exit: the frames run and the scene, then what the player
/// record holds (when it is loaded), the play in progress (in the gameplay scene) and the open screen.
/// </summary>
public static class RunReport
{
    public static string Build(Host host)
    {
        var json = new JsonLine();
        json.WriteNumber("frames", host.Clock.Frame);
        json.WriteString("scene", host.ActiveScene?.Name ?? "");

        var save = Live(host, saveData.Instance ?? SceneManager.FindObjectOfType<saveData>());
        if (save != null)
        {
            json.WriteNumber("coins", save.mData.TotalCoins);
            json.WriteNumber("sessions", save.mData.mySessionsNumber);
        }

        if (host.ActiveScene?.Name == GameScenes.Gameplay)
        {
            WritePlay(json, host, save);
        }

        json.WriteString("screen", save?.CurrentScreen);
        return json.End();
    }

    private static void WritePlay(JsonLine json, Host host, saveData? save)
    {
        var manager = Live(host, GameManager.instance ?? SceneManager.FindObjectOfType<GameManager>());
        if (manager != null)
        {
            json.WriteString("mode", manager.GameMode == 1 && manager.CurrentLevel != null
                ? manager.CustomPlay != null ? "custom:" + manager.CustomPlay.FileName
                : manager.EditorTest ? "editor-test" : "level:" + manager.CurrentLevel.Stage_Number
                : "endless");
        }

        if (save != null)
        {
            json.WriteNumber("score", save.currentScore);
            json.WriteNumber("currentCoins", save.currentCoins);
        }

        var ball = Live(host, Ball.Instance ?? SceneManager.FindObjectOfType<Ball>());
        if (ball != null)
        {
            json.WriteString("state", ball.win ? "won" : ball.stop ? "dead" : "playing");
        }
    }

    /// <summary>
    /// One JSON object on one line, written as System.Text.Json writes it. The names are ours and the values
    /// mostly plain words, written as they are; any other text is escaped by the JSON library itself, so the
    /// library (slow to load) is only loaded for a line that needs it.
    /// </summary>
    internal sealed class JsonLine
    {
        private readonly StringBuilder _text = new StringBuilder(160).Append('{');

        public void WriteNumber(string name, long value) => Name(name).Append(value.ToString(CultureInfo.InvariantCulture));

        public void WriteString(string name, string? value)
        {
            var text = Name(name);
            if (value == null)
            {
                text.Append("null");
            }
            else if (IsPlain(value))
            {
                text.Append('"').Append(value).Append('"');
            }
            else
            {
                text.Append('"').Append(Escaped(value)).Append('"');
            }
        }

        public string End() => _text.Append('}').ToString();

        private StringBuilder Name(string name) => (_text.Length > 1 ? _text.Append(',') : _text).Append('"').Append(name).Append("\":");

        /// <summary>Letters, digits and a few marks that no JSON writer escapes.</summary>
        private static bool IsPlain(string value)
        {
            foreach (var c in value)
            {
                if (!(char.IsAsciiLetterOrDigit(c) || c is ' ' or '_' or '-' or '.' or ':' or '/'))
                {
                    return false;
                }
            }

            return true;
        }

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        private static string Escaped(string value) => System.Text.Json.JsonEncodedText.Encode(value).ToString();
    }

    /// <summary>A singleton counts only while its object lives in this host's scenes (tests run many hosts).</summary>
    private static T? Live<T>(Host host, T? behaviour) where T : Behaviour
    {
        if (behaviour == null || behaviour.gameObject.IsDestroyed)
        {
            return null;
        }

        var scene = behaviour.gameObject.scene;
        return scene == host.PersistentScene || scene == host.ActiveScene ? behaviour : null;
    }
}
