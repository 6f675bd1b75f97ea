/*
 * Checks the JSON line that RunReport.Build makes from a host, and the JsonLine writer by itself.
 * The scene tests start a game with no registered scenes, create an empty scene by name, with or
 * without a ball, and parse the report. Ball.Instance is static and outlives the host that made
 * the ball, so the class shares the one-at-a-time collection.
 */
using System.Text.Json;
using MoonLeap.Engine;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Executable.Tools;

[Collection(OneAtATime.Name)]
public sealed class RunReportTests
{
    /// <summary>
    /// The second row has both flags set and must read as won, so win is looked at before stop;
    /// stop alone means dead.
    /// </summary>
    [Theory]
    [InlineData(false, false, "playing")]
    [InlineData(true, true, "won")]
    [InlineData(false, true, "dead")]
    public void In_a_play_the_line_tells_the_ball_state(bool win, bool stop, string state)
    {
        using var game = new TestGame("moonleap-report-", registerScenes: static _ => { });
        var host = game.Host;
        host.CreateEmptyScene("Gameplay");
        var ball = new GameObject("Ball", "Player").AddComponent<Ball>();
        Ball.Instance = ball;
        ball.win = win;
        ball.stop = stop;

        using var json = JsonDocument.Parse(RunReport.Build(host));

        Assert.Equal(state, json.RootElement.GetProperty("state").GetString());
        Assert.Equal("Gameplay", json.RootElement.GetProperty("scene").GetString());
    }

    /// <summary>The line is written by hand for speed: it must be the very text System.Text.Json writes for the same values.</summary>
    [Theory]
    [InlineData("Gameplay")]
    [InlineData("custom:my level.json")]
    [InlineData("custom:../a/b_c-d.json")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("quote \" and \\ back")]
    [InlineData("a+b<c>&'`")]
    [InlineData("tab\tnew\nline\u0001")]
    [InlineData("lune é 月 🌙")]
    [InlineData("\u2028\u202e")]
    public void The_line_is_what_the_JSON_library_writes(string? text)
    {
        var line = new RunReport.JsonLine();
        line.WriteNumber("frames", long.MaxValue);
        line.WriteString("mode", text);
        line.WriteNumber("score", -5);

        var buffer = new MemoryStream();
        // The writer holds text back until it is flushed, which disposing does, so this block must
        // end before the buffer is read.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("frames", long.MaxValue);
            // A null mode must come out as JSON null, which differs from the empty string that has
            // its own row.
            if (text == null)
            {
                json.WriteNull("mode");
            }
            else
            {
                json.WriteString("mode", text);
            }

            json.WriteNumber("score", -5);
            json.WriteEndObject();
        }

        Assert.Equal(System.Text.Encoding.UTF8.GetString(buffer.ToArray()), line.End());
    }

    [Fact]
    public void Outside_a_play_there_is_no_play_state_and_a_ball_of_an_old_host_does_not_count()
    {
        // The old host is disposed at the end of this block, but Ball.Instance still points to its
        // ball during the rest of the test.
        using (var old = new TestGame("moonleap-report-old-", registerScenes: static _ => { }))
        {
            old.Host.CreateEmptyScene("Gameplay");
            Ball.Instance = new GameObject("Ball").AddComponent<Ball>();
        }

        using var game = new TestGame("moonleap-report-", registerScenes: static _ => { });
        var host = game.Host;
        host.CreateEmptyScene("MainMenu");
        using var menu = JsonDocument.Parse(RunReport.Build(host));
        // The state is left out altogether, while the screen is present with a null value; readers
        // of the line must tell the two apart.
        Assert.False(menu.RootElement.TryGetProperty("state", out _));
        Assert.Equal(JsonValueKind.Null, menu.RootElement.GetProperty("screen").ValueKind);

        // The scene name now fits a play, so only the check on the ball's host can keep the state
        // out.
        host.CreateEmptyScene("Gameplay");
        using var play = JsonDocument.Parse(RunReport.Build(host));
        Assert.False(play.RootElement.TryGetProperty("state", out _));
    }
}
