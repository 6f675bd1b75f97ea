using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// Puts the music on its source once it has been made (it is made on a worker thread while the game
/// starts). Until then the source holds a second of silence, so the music setting and its play and
/// pause work as ever; a source that was playing starts the music from its beginning.
/// </summary>
public sealed class LateMusic : Behaviour
{
    public AudioSource? source;

    protected override void Update()
    {
        var music = GameSounds.MusicIfReady;
        if (source == null || music == null)
        {
            return;
        }

        if (ReferenceEquals(source.clip, GameSounds.MusicStandIn))
        {
            var playing = source.State == AudioSource.PlayState.Playing;
            source.clip = music;
            if (playing)
            {
                source.Play();
            }
        }

        enabled = false;
    }
}
