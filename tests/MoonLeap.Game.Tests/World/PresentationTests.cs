using System.Numerics;
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.World;

/// <summary>What the play shows beyond its rules: the framed picture, the sky's seam, the fuel ring, the jump sound.</summary>
[Collection(OneAtATime.Name)]
public sealed class PresentationTests
{
    /// <summary>Counts the plays of each source by the name of its object.</summary>
    private sealed class CountingAudio : IAudioBackend
    {
        public readonly Dictionary<string, int> Plays = new();

        public bool HasDevice => true;

        public void Play(AudioSource source) => Plays[source.gameObject.name] = Plays.GetValueOrDefault(source.gameObject.name) + 1;

        public void Pause(AudioSource source)
        {
        }

        public void StopPlaying(AudioSource source)
        {
        }

        public void SetVolume(AudioSource source, float volume)
        {
        }

        public bool IsPlaying(AudioSource source) => false;

        public void Update(IReadOnlyList<AudioSource> sources)
        {
        }
    }

    private static (float Bottom, float Top) ViewOf(Camera cam) => (cam.ViewCentre.Y - cam.ViewHalfHeight, cam.ViewCentre.Y + cam.ViewHalfHeight);

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 5)]
    public void The_picture_fills_the_field_and_keeps_the_ball_and_the_next_moon_in_sight_without_moving_the_camera(int mode, int seed)
    {
        using var play = new PlayFixture(mode, seed: seed);
        var cam = Camera.main!;
        var bot = new Autopilot.Pilot(seed);
        play.Input.OnPoll = bot.Drive;
        for (var frame = 0; frame < 1500 && !play.Ball.stop; frame++)
        {
            var camBefore = cam.transform.position;
            play.Step();

            // The camera object still follows only its own rule: up, with a rising flight, never down.
            Assert.True(cam.transform.position.Y >= camBefore.Y);
            Assert.Equal(PlayField.CameraHalfHeight, cam.orthographicSize);

            var field = (PlayField.WallX + PlayField.WallWidth * 0.5f) * 960f / 540f;
            Assert.InRange(cam.ViewHalfHeight, field - 0.01f, 46.01f);
            var (bottom, top) = ViewOf(cam);
            var ball = play.BallPos.Y;
            Assert.InRange(ball, bottom - 1f, top + 1f);
        }

        // Resting on a moon after the play so far, the next moon above it is in the picture once it has settled.
        if (!play.Ball.stop && !play.Ball.Push)
        {
            play.Input.OnPoll = null;
            play.Step(40);
            var (bottom, top) = ViewOf(cam);
            var from = play.Ball.attached!.transform.position.Y;
            var next = float.MaxValue;
            for (var i = 0; i < SceneManager.ActiveScene!.ObjectCount; i++)
            {
                var o = SceneManager.ActiveScene.GetObject(i);
                if (o.tag == "Finish" && o.activeInHierarchy && o.transform.position.Y > from + 2f)
                {
                    next = MathF.Min(next, o.transform.position.Y);
                }
            }

            if (next < float.MaxValue)
            {
                Assert.InRange(next, bottom, top);
            }
        }
    }

    [Fact]
    public void The_upper_sky_panel_starts_where_the_lower_one_ends()
    {
        using var play = new PlayFixture();
        play.Step(3);
        var a = play.Lm.sky1!.GetComponent<SpriteRenderer>()!;
        var b = play.Lm.sky2!.GetComponent<SpriteRenderer>()!;
        var (lower, upper) = a.transform.position.Y < b.transform.position.Y ? (a, b) : (b, a);
        var height = upper.sprite!.WorldSize.Y;
        Assert.Equal(0f, lower.cropBottom);
        var upperDrawnBottom = upper.transform.position.Y - height * 0.5f + height * upper.cropBottom;
        Assert.Equal(lower.transform.position.Y + height * 0.5f, upperDrawnBottom, 3);
        // Stacked a period apart, the upper panel leaves out exactly the rows the lower one already shows.
        Assert.Equal((height - GameArt.SkyPeriod) / height, upper.cropBottom, 3);
    }

    [Theory]
    [InlineData(1.2f, 0.524f, false)]
    [InlineData(0.25f, 0.071f, true)]
    public void The_fuel_ring_follows_the_burnt_ball_warns_near_the_end_and_keeps_the_full_balls_size(float scale, float fuel, bool warns)
    {
        using var play = new PlayFixture();
        var gauge = play.Ball.GetComponentInChildren<FuelGauge>()!;
        var ring = gauge.GetComponent<SpriteRenderer>()!;
        play.Step();
        Assert.Equal(1f, gauge.Fuel, 3);

        // The ball's scale is its fuel: burnt down to this much.
        play.Ball.transform.localScale = new Vector3(scale, scale, 1f);
        play.Step();
        Assert.Equal(fuel, gauge.Fuel, 2);
        Assert.Equal(GameArt.FuelRing((int)MathF.Ceiling(fuel * GameArt.FuelRingSteps)), ring.sprite);
        // The warning turns lilac, never the mines' reds or ambers.
        Assert.Equal(warns, ring.color.r > ring.color.g);
        Assert.True(ring.color.b >= ring.color.r, "the fuel ring never wears a hazard colour");
        // Its drawn size is the full ball's, set on the renderer: a landing that restores the ball after
        // this step's update cannot show it blown up for a frame.
        Assert.Equal(play.Ball.DefaultSize.X, ring.drawnSize, 3);

        // Filled up again (a can, a landing): the ring flashes white.
        play.Ball.transform.localScale = play.Ball.DefaultSize;
        play.Step();
        Assert.True(ring.color.r > 0.9f && ring.color.g > 0.9f && ring.color.b > 0.9f);
    }

    [Fact]
    public void A_held_press_starts_the_jump_sound_once_not_on_every_frame()
    {
        var audio = new CountingAudio();
        using var play = new PlayFixture(audio: audio);
        play.Input.HoldFinger(0, new Vector2(270f, 300f));
        play.Step(30);
        Assert.Equal(1, audio.Plays.GetValueOrDefault("Jump"));

        play.Input.ReleaseFinger(0);
        play.Step();
        Assert.True(play.Ball.Push);
        Assert.Equal(1, audio.Plays.GetValueOrDefault("Jump"));
    }
}

[Collection(OneAtATime.Name)]
public sealed class LoaderFadeTests
{
    [Fact]
    public void A_scene_change_fades_through_the_dark_and_a_quick_load_never_shows_the_panel()
    {
        using var play = new PlayFixture();
        var fade = SceneManager.ActiveScene!.FindBehaviour<LoaderFade>()!;
        var sheet = fade.sceneFade!;
        Assert.True(sheet.gameObject.activeSelf && sheet.color.a > 0.5f, "the first picture of a scene is the loader's dark");
        play.Step((int)(LoaderFade.FadeSeconds * 60f) + 2);
        Assert.False(sheet.gameObject.activeSelf);

        // A load starts: the scene left darkens at once, but the panel's pictures and word stay see-through.
        var leaving = play.Host.ScreenFade;
        LevelSelector.Instance!.LoadLevel(GameScenes.Gameplay);
        Assert.True(leaving.Active);
        Assert.True(leaving.TakeSnapshotRequest());
        var overlay = fade.overlay!;
        play.Step(2);
        Assert.True(overlay.activeInHierarchy);
        Assert.InRange(fade.parts[0].color.a, 0.01f, 0.99f);
        Assert.All(fade.parts.Skip(1), part => Assert.Equal(0f, part.color.a));

        // The new scene waits under its dark sheet while the old picture fades, then rises out of it.
        var before = SceneManager.ActiveScene;
        play.StepUntil(() => SceneManager.ActiveScene != before, 60);
        var next = SceneManager.ActiveScene!.FindBehaviour<LoaderFade>()!.sceneFade!;
        while (leaving.Active)
        {
            Assert.Equal(1f, next.color.a);
            play.Step();
        }

        play.Step((int)(LoaderFade.FadeSeconds * 60f) + 2);
        Assert.False(next.gameObject.activeSelf);
    }
}
