using System.Text;
using System.Text.Json;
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
        var buffer = new MemoryStream(256);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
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

            if (save?.CurrentScreen is { } screen)
            {
                json.WriteString("screen", screen);
            }
            else
            {
                json.WriteNull("screen");
            }

            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void WritePlay(Utf8JsonWriter json, Host host, saveData? save)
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
