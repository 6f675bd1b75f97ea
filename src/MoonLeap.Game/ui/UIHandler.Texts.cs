using MoonLeap.Engine;

namespace MoonLeap.Game;

public sealed partial class UIHandler
{
    private readonly NumberText _totalCoins = new();
    private readonly NumberText _currentCoins = new();
    private readonly NumberText _highScore = new();
    private readonly NumberText _score = new();
    private readonly NumberText _rewardValue = new();

    /// <summary>Every counter text at once, and the coins-video button's offer.</summary>
    public void RefershAllUI()
    {
        UpdateCoinUI();
        updateHighScoreUI();
        updateScoreUI();
        if (coinsRewardValueText != null)
        {
            _rewardValue.Show(coinsRewardValueText, "Watch Reward Video for ", Record.rewardCoinsValue, " coins");
        }
    }

    /// <summary>The balance and the coins of this play, each where the scene has its text.</summary>
    public void UpdateCoinUI()
    {
        _totalCoins.Show(TotalCoinsText, "", Record.TotalCoins, "");
        _currentCoins.Show(CurrentCoinsText, "", saveData.Instance!.currentCoins, "");
    }

    public void updateHighScoreUI() => _highScore.Show(highScoreText, "HighScore: ", Record.highScore, "");

    /// <summary>The score during play: the distance left to the goal moon in level mode, the score otherwise.</summary>
    public void updateScoreUI()
    {
        if (CurrentMode == 1)
        {
            var goal = LevelManager.instance?.LastObstacle;
            var ball = Ball.Instance;
            if (goal != null && goal.activeInHierarchy && ball != null && ball.Push)
            {
                ShowDistance(goal, ball);
            }

            return;
        }

        _score.Show(scoreText, "Score: ", saveData.Instance!.currentScore, "");
    }

    /// <summary>The first score text of a play: in level mode only the goal moon is needed; otherwise a score of 0.</summary>
    public void SetScoreText()
    {
        if (CurrentMode == 1)
        {
            var goal = LevelManager.instance?.LastObstacle;
            var ball = Ball.Instance;
            if (goal != null && ball != null)
            {
                ShowDistance(goal, ball);
            }

            return;
        }

        _score.Show(scoreText, "Score: ", 0, "");
    }

    // Each height is cut to whole metres before subtracting, so the figure moves in whole steps.
    private void ShowDistance(GameObject goal, Ball ball)
    {
        var distance = Math.Abs((int)goal.transform.position.Y - (int)ball.transform.position.Y);
        _score.Show(scoreText, "Left : ", distance, " M");
    }

    /// <summary>The highest stage number among the level assets, and at least 1.</summary>
    public int GetMaxLevel()
    {
        var max = 1;
        var levels = GameManager.instance?.Levels;
        if (levels == null)
        {
            return max;
        }

        for (var i = 0; i < levels.Count; i++)
        {
            max = Math.Max(max, levels[i].Stage_Number);
        }

        return max;
    }

    private static int CurrentMode => GameManager.instance?.GameMode ?? 0;
}
