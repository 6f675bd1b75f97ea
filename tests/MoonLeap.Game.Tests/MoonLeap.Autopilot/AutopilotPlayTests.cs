/*
 * Runs the autopilot against the gameplay scene and checks that it can win, survive and use menus
 * and prompts through the game's input. Autopilot.Session sets up a seeded play, with a level for
 * a fixed course or null for endless mode, and Step advances it. Tests change the save data or the
 * bot's options after creating the session and before the steps that depend on them. The game's
 * state is reached through statics such as Ball.Instance and saveData.Instance, so these tests
 * share the collection that keeps them from running in parallel.
 */
using System.Numerics;
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Bot;

/// <summary>The autopilot playing the real gameplay scene headless.</summary>
[Collection(OneAtATime.Name)]
public sealed class AutopilotPlayTests
{
    /// <summary>Three moons climbing left and right, a standing enemy beside the way and a moon with a circling one.</summary>
    private static Level ShortCourse() => new()
    {
        Stage_Number = 2,
        Number_of_Balls = 3,
        Diffculty = 0,
        Moons = { new Vector3(2f, 44.9f, 0f), new Vector3(-5f, 71.4f, 0f), new Vector3(4f, 97.9f, 0f) },
        Moon_Type = { 0, 1, 0 },
        Obstacles = { new Vector3(-9f, 58f, 0f) },
        Obstacle_Type = { 1 },
        EnemyTrigger = { false },
        Collectable_Coins = { new Vector3(0f, 30f, 0f) },
    };

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    [InlineData(1, 1)] // tilt control: the bot steers by the device's acceleration
    public void The_bot_wins_a_short_fixed_course(int seed, int controlType)
    {
        // Touch runs go through LevelCheck, which also reports frames and exceptions. The tilt run
        // needs its own Session so that controlType can be set before the first step.
        if (controlType == 0)
        {
            var result = Autopilot.LevelCheck.Play(ShortCourse(), seed, frameCap: 4000);
            Assert.Equal(Autopilot.LevelEnd.Won, result.End);
            Assert.Equal(0, result.Exceptions);
            Assert.Equal($"level 2: won in {result.Frames} frames", result.Describe(2));
            return;
        }

        using var session = new Autopilot.Session(seed, ShortCourse());
        saveData.Instance!.mData.controlType = controlType;
        var tilted = false;
        for (var i = 0; i < 4000 && !session.Won && !session.Dead; i++)
        {
            session.Step();
            // The flag keeps any frame that had sideways acceleration, which shows that tilt was
            // really used to steer.
            tilted |= session.Host.Input.acceleration.X != 0f;
        }

        Assert.True(session.Won);
        Assert.True(tilted);
    }

    [Fact]
    public void The_bot_acts_only_through_input_its_recorded_input_replays_the_same_play()
    {
        // Play once with the bot, recording what the input of each frame held.
        var recorded = new List<(Vector2? Finger0, Vector2? Finger1, bool Space, Vector3 Tilt)>();
        var path = new List<Vector3>();
        int launches;
        // The block disposes the first session before the replay starts, as both reach the ball
        // through the same static Instance.
        using (var played = new Autopilot.Session(5, ShortCourse()))
        {
            for (var i = 0; i < 1500 && !played.Won && !played.Dead; i++)
            {
                played.Step();
                // Read after the step, the input state is the one that this frame was played with;
                // the ball's position is stored under the same index.
                recorded.Add(Held(played.Host.Input));
                path.Add(Ball.Instance!.transform.position);
            }

            launches = played.Bot.Launches;
            Assert.True(played.Won);
        }

        Assert.True(launches >= 3);

        // Play again with no bot at all, feeding the recorded input back: the ball flies the same path.
        using var replay = new Autopilot.Session(5, ShortCourse());
        // The poll number starts at 1, so poll n takes recording n - 1. A finger recorded as null
        // is set as not down, with a position that merely fills the argument.
        replay.Input.OnPoll = (frame, n) =>
        {
            var r = recorded[(int)n - 1];
            frame.SetFinger(0, r.Finger0 != null, r.Finger0 ?? default);
            frame.SetFinger(1, r.Finger1 != null, r.Finger1 ?? default);
            frame.SetKey(Key.Space, r.Space);
            frame.Acceleration = r.Tilt;
        };

        for (var i = 0; i < recorded.Count; i++)
        {
            replay.Step();
            // Positions are compared exactly: the same seed and input must give the same floats,
            // so any effect of the bot outside the input would show as a difference.
            Assert.Equal(path[i], Ball.Instance!.transform.position);
        }

        Assert.True(replay.Won);
    }

    [Fact]
    public void A_long_endless_bot_play_logs_no_exception()
    {
        using var session = new Autopilot.Session(7, null);
        // The log is not cleared here, so the count is compared with its value at the start.
        var exceptions = Log.ExceptionCount;
        var landings = 0;
        var flying = false;
        for (var i = 0; i < 20_000; i++)
        {
            session.Step();
            var ball = Ball.Instance!;
            // A landing is a change from flying to not flying between two steps; a frame with stop
            // set is left out, so it does not raise the count.
            if (flying && !ball.Push && !ball.stop)
            {
                landings++;
            }

            flying = ball.Push;
        }

        Assert.Equal(exceptions, Log.ExceptionCount);
        Assert.True(landings >= 20, $"only {landings} landings");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_bot_answers_the_prompt_that_comes_up_and_plays_on(bool ratingDue)
    {
        using var session = new Autopilot.Session(7, null);
        var d = saveData.Instance!.mData;
        // These values make one prompt due: three sessions with the like screen already shown and
        // answered yes for the rating, two sessions with it not yet shown for the like screen.
        d.mySessionsNumber = ratingDue ? 3 : 2;
        d.showedLikeScreen = ratingDue;
        d.likeTheGame = ratingDue;
        d.showedReviewScreen = false;
        d.TotalCoins = 1000;
        var asked = false;
        var launchesWhenAsked = 0;
        // The loop ends early once the prompt has come and more than three further launches
        // followed; the frame cap turns a stuck bot into a failure, not a hang.
        for (var i = 0; i < 40_000 && !(asked && session.Bot.Launches > launchesWhenAsked + 3); i++)
        {
            session.Step();
            if (!asked && (ratingDue ? d.showedReviewScreen : d.showedLikeScreen))
            {
                asked = true;
                // Launches made before the prompt are remembered, so that playing on is measured
                // from here.
                launchesWhenAsked = session.Bot.Launches;
            }
        }

        Assert.True(asked, "no prompt came up");
        Assert.True(session.Bot.Launches > launchesWhenAsked + 3, "the bot did not play on after the prompt");
        Assert.False(d.ratedTheGame);
    }

    [Fact]
    public void From_the_main_menu_the_bot_closes_the_first_start_tutorial_clicks_the_endless_start_and_plays()
    {
        using var session = new Autopilot.Session(3, null, GameScenes.MainMenu);
        session.Step();
        // One step is enough to bring up the tutorial, and checking it here proves that the bot
        // had something to close.
        Assert.Equal("Jumptut", saveData.Instance!.CurrentScreen);
        for (var i = 0; i < 600 && session.Bot.Launches < 2; i++)
        {
            session.Step();
        }

        Assert.Equal(GameScenes.Gameplay, SceneManager.ActiveSceneName);
        Assert.Equal(0, GameManager.instance!.GameMode);
        Assert.True(session.Bot.Launches >= 2);
    }

    [Fact]
    public void Without_waves_a_row_of_enemies_with_no_way_through_is_crossed_under_a_shield_the_player_owns()
    {
        // Standing enemies from wall to wall, too close for the ball to pass between them.
        var level = new Level
        {
            Stage_Number = 4,
            Number_of_Balls = 1,
            Moons = { new Vector3(0f, 44.9f, 0f) },
            Moon_Type = { 0 },
        };
        // This gives 24 enemies, from -19 to about 17.8. All three lists grow together so that
        // each obstacle keeps its own type and trigger entry.
        for (var x = -19f; x <= 19f; x += 1.6f)
        {
            level.Obstacles.Add(new Vector3(x, 32f, 0f));
            level.Obstacle_Type.Add(1);
            level.EnemyTrigger.Add(false);
        }

        using var session = new Autopilot.Session(2, level);
        // With waves off, the single shield granted below is what the bot has left to get through
        // the row.
        session.Bot.UseWaves = false;
        saveData.Instance!.mData.totalShields = 1;
        var used = false;
        for (var i = 0; i < 3000 && !session.Won && !session.Dead; i++)
        {
            session.Step();
            // Sampled at each step because the shield may have ended by the time the course is
            // won.
            used |= Ball.Shileded == 1;
        }

        Assert.True(used);
        Assert.True(session.Won);
        // The count going from 1 to 0 shows that the shield came out of the player's stock.
        Assert.Equal(0, saveData.Instance.mData.totalShields);
    }

    /// <summary>
    /// Reduces the input to the form that the replay can set: a position for each finger still
    /// down, or null, plus the space key and tilt.
    /// </summary>
    private static (Vector2?, Vector2?, bool, Vector3) Held(InputState input)
    {
        Vector2? f0 = null, f1 = null;
        for (var i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            // A touch in its Ended phase is still listed although the finger has lifted; recording
            // it as down would make the replay lift it a frame late.
            if (t.phase == TouchPhase.Ended)
            {
                continue;
            }

            // Fingers are matched by id and not by list index, which shifts when another finger is
            // lifted.
            if (t.fingerId == 0)
            {
                f0 = t.position;
            }
            else if (t.fingerId == 1)
            {
                f1 = t.position;
            }
        }

        return (f0, f1, input.GetKey(Key.Space), input.acceleration);
    }
}
