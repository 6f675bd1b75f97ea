namespace MoonLeap.Game;

// Glue so the economy compiles before the screen controller lands: the three refreshes the game
// manager calls. They belong to the screen controller; delete this file when its own versions arrive.
public sealed partial class UIHandler
{
    public void UpdateCoinUI()
    {
    }

    public void updateScoreUI()
    {
    }

    public void updateHighScoreUI()
    {
    }
}
