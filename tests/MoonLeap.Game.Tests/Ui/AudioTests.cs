/*
 * Checks which audio sources play under the player's sound and music settings. Both tests set the
 * record first and then load MainMenu, because the audio manager and the menu's buttons come from
 * that scene. They then read the play state of each source.
 */
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Ui;

[Collection(OneAtATime.Name)]
public sealed class AudioTests
{
    [Fact]
    public void A_buttons_sound_plays_after_its_handler_so_the_sound_button_is_heard_only_turning_sound_on()
    {
        using var game = new UiGame();
        game.Record.sound = true;
        game.Host.LoadSceneNow("MainMenu");
        game.Step();
        var click = audioManager.Instance!.buttonSoundAudio!;
        var soundButton = UIHandler.instance!.soundButton!;

        // Clears any earlier playback, so the state read below can come only from the click.
        click.Stop();
        game.Click(soundButton);
        Assert.False(game.Record.sound);
        // The handler has already switched sound off when the click sound is due, so it stays
        // silent. The second click switches sound on first and is heard.
        Assert.Equal(AudioSource.PlayState.Stopped, click.State);

        game.Click(soundButton);
        Assert.True(game.Record.sound);
        Assert.Equal(AudioSource.PlayState.Playing, click.State);
    }

    /// <summary>
    /// The two settings always differ, so a source that follows the wrong one fails in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Effects_follow_the_sound_setting_and_music_its_own(bool sound, bool music)
    {
        using var game = new UiGame();
        game.Record.sound = sound;
        game.Record.music = music;
        game.Host.LoadSceneNow("MainMenu");
        game.Step();
        var audio = audioManager.Instance!;
        Assert.Equal(music ? AudioSource.PlayState.Playing : AudioSource.PlayState.Paused, audio.backGroundMusicAudio!.State);

        audio.playButtonSound();
        audio.playCoinSound();
        audio.playJumpSound();
        audio.playLandSound();
        audio.playDeathSound();
        audio.playWinSound();
        // No frame is stepped between the calls and the checks, so even a short effect cannot have
        // finished.
        var expected = sound ? AudioSource.PlayState.Playing : AudioSource.PlayState.Stopped;
        Assert.Equal(expected, audio.buttonSoundAudio!.State);
        Assert.Equal(expected, audio.coinSoundAudio!.State);
        Assert.Equal(expected, audio.jumpSoundAudio!.State);
        Assert.Equal(expected, audio.landSoundAudio!.State);
        Assert.Equal(expected, audio.deathSoundAudio!.State);
        Assert.Equal(expected, audio.winSoundAudio!.State);

        // Music toggled back on restarts it; toggled off pauses it.
        audio.UpdateMusicSetting();
        // UpdateMusicSetting flips the setting itself; music still holds the starting value, hence
        // the negation.
        Assert.Equal(!music, game.Record.music);
        Assert.Equal(!music ? AudioSource.PlayState.Playing : AudioSource.PlayState.Paused, audio.backGroundMusicAudio.State);
    }
}
