using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The scene's sound player: jump, coin and button sounds, gated by the player's sound setting.</summary>
public sealed partial class audioManager : Behaviour
{
    public static audioManager? Instance;

    public AudioSource? jumpSound;
    public AudioSource? coinSound;
    public AudioSource? buttonSound;
    public AudioSource? music;
}
