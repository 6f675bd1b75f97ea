using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The persistent game manager: mode, level, characters and the economy.</summary>
public sealed partial class GameManager : Behaviour
{
    public static GameManager? instance;

    public int GameMode;
    public Level? CurrentLevel;
    public Planet[] characters = Array.Empty<Planet>();
    public List<Level> Levels = new();
    public bool completedRewardAd;
    public int AdNumber;
    public bool outOfMainThread;
    public float smallScore;
}
