/*
 * Checks particle effects, sounds and videos as the host steps them, without a real device. The
 * particle tests count live particles before and after a restart. The sound test runs once with
 * the test host's own audio and once with BrokenAudio, whose calls throw, to show that a source
 * keeps its state and the host goes on stepping. The video test records the frame numbers the clip
 * is asked to draw.
 */
using MoonLeap.Tests;

namespace MoonLeap.Engine.Tests;

[Collection(OneAtATime.Name)]
public sealed class EffectTests
{
    [Fact]
    public void Restarting_a_trail_clears_it_and_plays_it_from_the_start_children_included()
    {
        using var host = TestWorld.NewHost();
        var trail = new GameObject("trail");
        var fx = trail.AddComponent<ParticleEffect>();
        fx.burstCount = 3;
        fx.loop = false;
        fx.duration = 0.5f;
        // The holder has no effect of its own, so restarting must search deeper than the direct
        // children to reach the sparks.
        var holder = new GameObject("holder");
        holder.transform.SetParent(trail.transform);
        var sparks = new GameObject("sparks");
        sparks.transform.SetParent(holder.transform);
        var inner = sparks.AddComponent<ParticleEffect>();
        inner.burstCount = 2;
        host.Steps(60);
        Assert.False(fx.isPlaying);
        Assert.True(inner.particleCount > 0);

        fx.Simulate(0f, true, true);
        Assert.Equal(0, fx.particleCount);
        Assert.Equal(0, inner.particleCount);
        Assert.Equal(0f, inner.time);
        fx.Play();
        Assert.True(fx.isPlaying && inner.isPlaying);

        host.Step();
        // At least, not exactly: the emission rate is left at its default and may add particles to
        // the burst.
        Assert.True(fx.particleCount >= 3);
        Assert.True(inner.particleCount >= 2);
    }

    [Fact]
    public void An_effect_replays_each_time_its_object_is_shown_again()
    {
        using var host = TestWorld.NewHost();
        var obj = new GameObject("burst");
        var fx = obj.AddComponent<ParticleEffect>();
        fx.loop = false;
        fx.emissionRate = 0f;
        fx.burstCount = 4;
        // Particles live 0.1 and nothing is emitted after the burst, so none is left after 120
        // steps, and the 4 counted at the end come from a second burst.
        fx.lifetime = 0.1f;
        host.Steps(120);
        Assert.Equal(0, fx.particleCount);

        obj.SetActive(false);
        host.Step();
        obj.SetActive(true);
        host.Step();
        Assert.Equal(4, fx.particleCount);
    }

    /// <summary>
    /// Claims to have a device, so sources do call it, and then fails on each of those calls;
    /// Update does nothing, so stepping the host adds no failure.
    /// </summary>
    private sealed class BrokenAudio : IAudioBackend
    {
        public bool HasDevice => true;

        public void Play(AudioSource source) => throw new IOException("device gone");

        public void Pause(AudioSource source) => throw new IOException("device gone");

        public void StopPlaying(AudioSource source) => throw new IOException("device gone");

        public void SetVolume(AudioSource source, float volume) => throw new IOException("device gone");

        public bool IsPlaying(AudioSource source) => throw new IOException("device gone");

        public void Update(IReadOnlyList<AudioSource> sources)
        {
        }
    }

    [Fact]
    public void Sound_runs_silent_without_a_device_and_a_failing_device_costs_only_the_sound()
    {
        using (var host = TestWorld.NewHost())
        {
            var src = new GameObject("music").AddComponent<AudioSource>();
            src.clip = new AudioClip("jump", new float[44100 / 2]);
            src.Play();
            Assert.True(src.isPlaying);
            // The clip holds 22050 samples, half a second at 44100 a second, and has ended after
            // 31 steps even though nothing is heard. With loop on, it is still playing after 100.
            host.Steps(31);
            Assert.False(src.isPlaying);
            src.loop = true;
            src.Play();
            host.Steps(100);
            Assert.True(src.isPlaying);
        }

        using var broken = new Host(new HostOptions { Audio = new BrokenAudio() });
        broken.CreateEmptyScene("Test");
        var s = new GameObject("sfx").AddComponent<AudioSource>();
        s.clip = new AudioClip("coin", new float[100]);
        s.Play();
        s.volume = 0.5f;
        s.Pause();
        Assert.False(s.isPlaying);
        GameObject.Destroy(s.gameObject);
        broken.Step();
        // The volume is held by the source itself, so it survives both the failed SetVolume and
        // the destruction of the object.
        Assert.Equal(0.5f, s.volume);
    }

    [Fact]
    public void A_video_prepares_over_a_few_frames_then_draws_its_frames_into_its_texture()
    {
        using var host = TestWorld.NewHost();
        var drawn = new List<int>();
        var player = new GameObject("video").AddComponent<VideoPlayer>();
        player.clip = new VideoClip("offer", 4, 4, 3, 30f, (_, n) => drawn.Add(n), audioTracks: 2);
        player.Prepare();
        Assert.Null(player.texture);
        host.Steps(VideoPlayer.PrepareFrames + 1);
        Assert.True(player.isPrepared);
        Assert.NotNull(player.texture);
        player.EnableAudioTrack(0, false);
        Assert.False(player.IsAudioTrackEnabled(0));
        Assert.True(player.IsAudioTrackEnabled(1));

        player.Play();
        host.Steps(10);
        // The clip has three frames, so after number 2 the player goes back to 0.
        Assert.Equal(new[] { 0, 1, 2, 0 }, drawn.Take(4));
    }
}
