/*
 * Steps headless plays frame by frame and judges the visual feedback from scene objects found by
 * name, the camera's picture offset and the ball's state. Deaths come from leaving the ball idle,
 * landings from a seeded autopilot, and the arrow's moon is placed by hand. Because effects come
 * and go within a few frames, the tests gather peaks, counts or flags while stepping and assert on
 * them afterwards. They reach the running play through statics such as Camera.main and
 * SceneManager.ActiveScene, so the shared collection, which keeps them from running in parallel,
 * has to stay.
 */
using System.Numerics;
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.World;

/// <summary>The play's answers in the picture: a death's hold and shake, reduced motion, the leap hint's place.</summary>
[Collection(OneAtATime.Name)]
public sealed class FeedbackTests
{
    /// <summary>An idle ball rides its sinking moon into the bottom edge: a death with no input at all.</summary>
    private static int StepToIdleDeath(PlayFixture play) => play.StepUntil(() => play.Ball.stop && !play.Ball.gameObject.activeSelf, 1500);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_death_holds_then_shakes_the_picture_only_and_reduced_motion_keeps_it_still(bool reduced)
    {
        using var play = new PlayFixture();
        // Set after the boot, which reads the player's preferences from its data folder.
        GameRun.Current!.Preferences.ReducedMotion = reduced;
        var cam = Camera.main!;
        var motion = cam.GetComponent<PictureMotion>()!;
        // StepUntil returns -1 when its frame limit runs out, so a positive count proves that the
        // death was reached.
        Assert.True(StepToIdleDeath(play) > 0);

        var ghost = SceneManager.ActiveScene!.Find("HitGhost")!;
        var burst = play.Ball.bp!.GetComponent<ParticleEffect>()!;
        var flash = SceneManager.ActiveScene.Find("DeathFlash")!.GetComponent<Image>()!;
        var camAt = new List<Vector3>();
        var largest = 0f;
        var ghostFrames = 0;
        var strongestFlash = 0f;
        for (var i = 0; i < 40; i++)
        {
            play.Step();
            camAt.Add(cam.transform.position);
            // The offset swings and fades, so its peak is kept; a sample from one frame could land
            // near zero.
            largest = MathF.Max(largest, cam.pictureOffset.Length());
            if (ghost.activeSelf)
            {
                // The ghost is visible only during the hold, so counting its frames measures the
                // hold's length.
                ghostFrames++;
                Assert.False(burst.enabled, "the burst waits for the hold to end");
            }

            if (flash.gameObject.activeSelf)
            {
                strongestFlash = MathF.Max(strongestFlash, flash.color.a);
            }
        }

        // The burst plays on in both cases, and ends up shown.
        Assert.True(burst.enabled);
        // Reduced motion drops the hold and the shake altogether but keeps a flash, held to a
        // strength of 0.25 where the full one must exceed 0.4.
        if (reduced)
        {
            Assert.Equal(0, ghostFrames);
            Assert.Equal(0f, largest);
            Assert.InRange(strongestFlash, 0.01f, 0.25f);
        }
        else
        {
            Assert.Equal(PlayFeedback.HoldFrames, ghostFrames);
            // A shake and a kick can add up in one frame, so the upper limit is the sum of both
            // distances.
            Assert.InRange(largest, 0.3f, PictureMotion.ShakeDistance + PictureMotion.KickDistance);
            Assert.True(strongestFlash > 0.4f);
        }

        // The shake settles back to the framed view.
        play.Step(30);
        // By now 70 frames have passed since the death, and the offset must be exactly zero, not
        // merely small; a remainder would leave the picture off centre.
        Assert.Equal(Vector2.Zero, cam.pictureOffset);
        Assert.Equal(0, motion.HoldFramesLeft);
    }

    [Fact]
    public void The_shake_and_the_kicks_leave_the_camera_and_the_play_exactly_as_without_them()
    {
        // The same seeded autopilot play with motion and with reduced motion: every camera position,
        // view and ball position agree frame for frame; only the picture's offset differs.
        var runs = new List<(Vector3 Cam, Vector2 View, Vector3 Ball)>[2];
        var kicked = new float[2];
        for (var r = 0; r < 2; r++)
        {
            // The fixture and the pilot take the same seed in both runs, which leaves the motion
            // preference as the only difference between them.
            using var play = new PlayFixture(seed: 3);
            GameRun.Current!.Preferences.ReducedMotion = r == 1;
            var bot = new Autopilot.Pilot(3);
            play.Input.OnPoll = bot.Drive;
            var cam = Camera.main!;
            runs[r] = [];
            for (var i = 0; i < 900; i++)
            {
                play.Step();
                runs[r].Add((cam.transform.position, cam.ViewCentre, play.BallPos));
                kicked[r] = MathF.Max(kicked[r], cam.pictureOffset.Length());
            }
        }

        // The lists are compared entry by entry with exact floats, so even a tiny drift in one of
        // the 900 frames fails.
        Assert.Equal(runs[0], runs[1]);
        // Without this check the comparison could pass merely because no landing ever kicked the
        // picture.
        Assert.True(kicked[0] > 0.1f, "the landings kicked the picture");
        Assert.Equal(0f, kicked[1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_death_with_a_shield_running_says_that_shields_stop_mines_only_and_a_shield_that_runs_out_pops(bool dieShielded)
    {
        using var play = new PlayFixture();
        var reason = SceneManager.ActiveScene!.Find("ShieldReason")!;
        var pop = SceneManager.ActiveScene.Find("ShieldPop")!;
        var timer = SceneManager.ActiveScene.Find("ShieldTimer")!.GetComponent<SpriteRenderer>()!;
        var look = SceneManager.ActiveScene.FindBehaviour<BallLook>()!;
        // Long enough to outlast the idle ride into the bottom edge, or short enough to end before it.
        play.Ball.StartCoroutine(play.Ball.ShieldCountdown(dieShielded ? 30f : 3f, null));
        play.Step(2);
        Assert.True(timer.gameObject.activeInHierarchy);
        Assert.InRange(look.ShieldShare, 0.95f, 1f);
        // The bubble keeps one size whatever the ball's.
        var bubble = play.Ball.transform.GetChild(0).gameObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal(BallLook.BubbleSize, bubble.drawnSize, 3);

        var popped = false;
        var said = false;
        var after = -1;
        for (var i = 0; i < 1500 && after != 0; i++)
        {
            play.Step();
            // Both signs may be hidden again before the loop ends, so the flags stay set once a
            // sign has been seen.
            popped |= pop.activeSelf;
            said |= reason.activeSelf;
            // While the ball lives this stays -1. The frame of the death sets it to 30 and later
            // frames count it down, so the loop watches 30 more frames for the message and stops
            // at 0.
            after = play.Ball.stop ? (after < 0 ? 30 : after - 1) : -1;
        }

        Assert.True(play.Ball.stop);
        // The two signs exclude each other: dying under a shield gives the reason and no pop,
        // while a shield that ran out earlier gives the pop and no reason at the later death.
        Assert.Equal(dieShielded, said);
        Assert.Equal(!dieShielded, popped);
    }

    [Fact]
    public void An_arrow_at_the_top_of_the_picture_points_to_a_next_moon_out_of_sight_and_goes_when_it_comes_into_view()
    {
        using var play = new PlayFixture();
        play.Freeze();
        var arrow = SceneManager.ActiveScene!.Find("NextMoonArrow")!;
        var cam = Camera.main!;
        // This also switches off obst1, which is why the moon is activated again below, once it
        // has been placed; it is then the one candidate left above the ball.
        play.ClearSkyAbove();
        var moon = play.Lm.obst1!;
        var ball = play.BallPos;
        moon.transform.position = new Vector3(ball.X + 8f, ball.Y + 150f, 0f);
        moon.SetActive(true);
        play.Step(30);

        Assert.Same(moon, ViewFraming.Instance!.Next);
        Assert.True(arrow.activeSelf);
        var at = arrow.transform.position;
        // The arrow has to sit in the upper part of the view, between 60 and 100 percent of the
        // half height above its centre.
        Assert.InRange(at.Y, cam.ViewCentre.Y + cam.ViewHalfHeight * 0.6f, cam.ViewCentre.Y + cam.ViewHalfHeight);
        // Pointing up and a little to the right: turned clockwise, a few degrees.
        Assert.InRange(arrow.transform.eulerAngles.Z, -15f, -0.5f);

        // At 24 units above the ball the moon is inside the view, so the arrow has nothing left to
        // point at.
        moon.transform.position = new Vector3(ball.X + 8f, ball.Y + 24f, 0f);
        play.Step(30);
        Assert.False(arrow.activeSelf);
    }

    /// <summary>
    /// The box spans 100 to 150 on both axes, and the distance from its nearest point to the centre
    /// decides. A centre at (180, 180) is about 42.4 from the corner (150, 150), so radius 45
    /// reaches it; from (190, 190) it is about 56.6, too far for 40. A centre inside the box counts
    /// as covered whatever the radius.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 50f, 50f, 250f, 125f, 40f, false)]
    [InlineData(100f, 100f, 50f, 50f, 170f, 125f, 40f, true)]
    [InlineData(100f, 100f, 50f, 50f, 125f, 125f, 5f, true)]
    [InlineData(100f, 100f, 50f, 50f, 180f, 180f, 45f, true)]
    [InlineData(100f, 100f, 50f, 50f, 190f, 190f, 40f, false)]
    public void The_leap_hint_knows_when_a_box_reaches_into_a_circle(float x, float y, float w, float h, float cx, float cy, float r, bool covers) =>
        Assert.Equal(covers, LeapHint.Covers(x, y, w, h, new Vector2(cx, cy), r));

    [Fact]
    public void The_leap_hint_never_covers_the_orbit_of_the_sinking_start_moon()
    {
        using var play = new PlayFixture();
        var hint = SceneManager.ActiveScene!.Find("LeapHint")!.GetComponent<Image>()!;
        var cam = Camera.main!;
        var shown = 0;
        for (var i = 0; i < 560; i++)
        {
            play.Step();
            // Frames without a visible hint, or with the ball off its moon, have no orbit to
            // compare and are not counted.
            if (!hint.gameObject.activeSelf || play.Ball.attached == null)
            {
                continue;
            }

            shown++;
            var s = cam.WorldToScreenPoint(play.Ball.attached.transform.position);
            // Screen points count up from the bottom of the 960-high picture and the hint's box
            // counts down from the top, so the height is flipped before the two are compared.
            var moon = new Vector2(s.X, 960f - s.Y);
            // Pixels per world unit follow the current zoom: a half height of 12 would give 40,
            // making the circle to keep clear 164 pixels in radius.
            var ppu = 960f / (cam.ViewHalfHeight * 2f);
            Assert.False(LeapHint.Covers(hint.x, hint.y, hint.width, hint.height, moon, 4.1f * ppu), $"frame {i}: the hint covers the orbit");
        }

        // A hint that hardly ever appeared would pass the loop unchecked, so more than 300 of the
        // 560 frames must have been compared.
        Assert.True(shown > 300, $"shown on {shown} frames");
    }
}
