using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>A coin (tag "coin", worth 2) or a fuel can (tag "can"): sinks, spins, and is picked up by the ball.</summary>
public sealed class Coin_Script : Behaviour
{
    public GameObject? Colider;

    // Degrees of spin about the vertical axis per frame.
    private const float SpinPerFrame = 3f;
    // More than this far below the reference object, a coin is out of play.
    private const float OutOfPlayBelow = 5f;
    // Every coin is worth 2.
    private const int CoinValue = 2;

    protected override void Update()
    {
        var ball = Ball.Instance;
        if ((ball != null && ball.stop) || (UIHandler.instance != null && UIHandler.instance.gameIsPaused))
        {
            return;
        }

        var lm = LevelManager.instance;
        if (lm != null && lm.motion)
        {
            transform.Translate(0f, -lm.CourseSink);
        }

        transform.Rotate(0f, SpinPerFrame, 0f);

        if (Colider != null && transform.position.Y < Colider.transform.position.Y - OutOfPlayBelow
            && (ball == null || ball.attached != gameObject))
        {
            Remove();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Player"))
        {
            return;
        }

        var isCoin = gameObject.CompareTag("coin");
        if (isCoin)
        {
            audioManager.Instance?.playCoinSound();
            GameManager.instance?.increaseCollectedCoins(CoinValue);
        }

        if (isCoin || gameObject.CompareTag("can"))
        {
            Remove();
        }
    }

    /// <summary>Copies go; the coin template itself is only switched off.</summary>
    private void Remove()
    {
        gameObject.SetActive(false);
        if (LevelManager.instance == null || LevelManager.instance.Col != gameObject)
        {
            GameObject.Destroy(gameObject);
        }
    }
}
