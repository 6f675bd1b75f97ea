using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The scene's sound player: background music and the coin, jump and button sounds, by the player's audio settings.</summary>
public sealed class audioManager : Behaviour
{
    public static audioManager? Instance;

    public AudioSource? backGroundMusicAudio;
    public AudioSource? coinSoundAudio;
    public AudioSource? jumpSoundAudio;
    public AudioSource? buttonSoundAudio;

    /// <summary>A landing, a death and a win: sounds beyond the three of the settings, and like them silent with sound off.</summary>
    public AudioSource? landSoundAudio;

    public AudioSource? deathSoundAudio;

    public AudioSource? winSoundAudio;

    /// <summary>The tick of coins counting up on a counter.</summary>
    public AudioSource? tickSoundAudio;
    public bool musicEnabled;
    public bool soundEnabled;

    protected override void Awake()
    {
        Instance = this;
        ReadSettings();
    }

    protected override void Start()
    {
        ReadSettings();
        RestartMusic();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void playCoinSound() => PlayIfSound(coinSoundAudio);

    public void playJumpSound() => PlayIfSound(jumpSoundAudio);

    public void playButtonSound() => PlayIfSound(buttonSoundAudio);

    public void playLandSound() => PlayIfSound(landSoundAudio);

    public void playDeathSound() => PlayIfSound(deathSoundAudio);

    public void playWinSound() => PlayIfSound(winSoundAudio);

    public void playTickSound() => PlayIfSound(tickSoundAudio);

    public void UpdateSoundSetting()
    {
        var d = saveData.Instance!.mData;
        d.sound = !d.sound;
        soundEnabled = d.sound;
    }

    /// <summary>Toggles the music; it restarts from the beginning, paused at once when now off.</summary>
    public void UpdateMusicSetting()
    {
        var d = saveData.Instance!.mData;
        d.music = !d.music;
        musicEnabled = d.music;
        RestartMusic();
    }

    /// <summary>The music starts from the beginning, paused at once while music is off.</summary>
    private void RestartMusic()
    {
        if (backGroundMusicAudio != null)
        {
            backGroundMusicAudio.Play();
            if (!musicEnabled)
            {
                backGroundMusicAudio.Pause();
            }
        }
    }

    private void PlayIfSound(AudioSource? source)
    {
        if (soundEnabled && source != null)
        {
            source.Play();
        }
    }

    // Read early too, so a sound asked for before the first frame already follows the setting.
    private void ReadSettings()
    {
        if (saveData.Instance != null)
        {
            musicEnabled = saveData.Instance.mData.music;
            soundEnabled = saveData.Instance.mData.sound;
        }
    }
}
