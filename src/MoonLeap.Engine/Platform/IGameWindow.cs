namespace MoonLeap.Engine;

/// <summary>
/// The window the game is shown in, as far as the game may steer it: full screen on or off. A run without
/// a window (headless, tests) has none.
/// </summary>
public interface IGameWindow
{
    /// <summary>The window fills its monitor; setting it switches at once.</summary>
    bool FullScreen { get; set; }
}
