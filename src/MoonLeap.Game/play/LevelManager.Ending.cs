using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

public sealed partial class LevelManager
{
    /// <summary>A revived ball re-enters the course at this x, clear of the side walls.</summary>
    private const float ReviveX = 1.3f;

    /// <summary>A revived ball above the goal moon is put back this far below it.</summary>
    private const float ReviveBelowGoal = 100f;

    /// <summary>The camera sits this far above a revived ball; the sky panel this far below the camera.</summary>
    private const float ReviveCameraAbove = 5f;

    private const float ReviveSkyBelowCamera = 5f;

    /// <summary>The orbit offset and slowness a revived ball starts flying with.</summary>
    private static readonly Vector2 ReviveOffset = new(0f, 3f);

    private const float ReviveSlowness = 10f;

    /// <summary>Deaths without a ready video offer a coin revive on the 1st, 4th, 7th … of the app run.</summary>
    private const int CoinReviveEvery = 3;

    /// <summary>The video offer comes back after this many more played games.</summary>
    private const int VideoOfferGap = 4;

    /// <summary>Interstitials are ordered only from this many played games on.</summary>
    private const int InterstitialFromGames = 4;

    /// <summary>The ball has died and stopped: offer a revive by video or coins, or end the play.</summary>
    public void ballDied()
    {
        var ui = UIHandler.instance;
        var save = saveData.Instance!;
        var ballWon = Ball.Instance is { win: true };
        ui?.PauseButton?.gameObject.SetActive(false);
        ui?.shieldButton?.gameObject.SetActive(false);

        var ads = RewardedVideo.Current;
        if (ads != null && ads.rewardVideoStatus() && !ballWon)
        {
            if (ui?.ReviveScreen != null)
            {
                save.CurrentScreen = ui.ReviveScreen.name;
                ui.ReviveScreen.SetActive(true);
            }

            return;
        }

        ads?.RequestRewardBasedVideo();
        var d = save.mData;
        if (save.lastCoinsReviveVideo % CoinReviveEvery == 0 && d.TotalCoins >= d.revivePrice && !ballWon)
        {
            save.lastCoinsReviveVideo += 1;
            if (ui != null)
            {
                if (ui.coinsReviveText != null)
                {
                    ui.coinsReviveText.text = "Continue for " + d.revivePrice + " Coins?";
                }

                if (ui.coinsReviveScreen != null)
                {
                    save.CurrentScreen = ui.coinsReviveScreen.name;
                    ui.coinsReviveScreen.SetActive(true);
                }
            }

            return;
        }

        save.lastCoinsReviveVideo += 1;
        ui?.endLevel();
    }

    /// <summary>Puts a paid-for ball back into the course, flying, with the camera and sky following it.</summary>
    public void Revive_Ball()
    {
        UIHandler.instance?.PauseButton?.gameObject.SetActive(true);
        Log.Write("LevelManager ReviveBall");
        var b = Ball.Instance;
        if (b == null)
        {
            return;
        }

        b.Trail?.SetActive(false);
        b.Swinging = false;
        b.Touches = 0;
        b.gameObject.SetActive(true);

        var p = b.transform.position;
        var y = p.Y;
        var gm = GameManager.instance;
        if (gm != null && gm.GameMode == 1 && LastObstacle != null && y > LastObstacle.transform.position.Y)
        {
            y = LastObstacle.transform.position.Y - ReviveBelowGoal;
        }

        b.transform.position = new Vector3(ReviveX, y, p.Z);
        b.Slowness = ReviveSlowness;
        if (Camera != null)
        {
            var c = Camera.transform.position;
            Camera.transform.position = new Vector3(c.X, y + ReviveCameraAbove, c.Z);
        }

        b.offset = ReviveOffset;
        Ball_Particle?.SetActive(false);
        if (b.Trail != null)
        {
            var effect = b.Trail.GetComponent<ParticleEffect>();
            if (effect != null)
            {
                effect.Simulate(0f, true, true);
                effect.Play();
            }

            b.Trail.transform.position = b.transform.position;
            b.Trail.SetActive(true);
        }

        b.stop = false;
        b.Push = true;
        var sky = whichsky == 1 ? sky2 : sky1;
        if (sky != null && Camera != null)
        {
            var s = sky.transform.position;
            sky.transform.position = new Vector3(s.X, Camera.transform.position.Y - ReviveSkyBelowCamera, s.Z);
        }
    }

    /// <summary>The play is over (a level won, or a revive declined): a prompt, a video offer, or the end screen.</summary>
    public void endLevel()
    {
        var save = saveData.Instance!;
        var d = save.mData;
        var ui = UIHandler.instance;
        if (!d.showedLikeScreen && d.mySessionsNumber >= d.sessionsToLikeTheGame)
        {
            d.sessionsToRateTheGame = d.mySessionsNumber + 1;
            ui?.showLikeScreen();
            return;
        }

        if (!d.showedReviewScreen && d.mySessionsNumber >= d.sessionsToRateTheGame && d.likeTheGame)
        {
            ui?.showReviewScreen();
            return;
        }

        if (d.numberOfPlayedGames >= d.gameNumberForVideoOffer && RewardedVideo.IsReady)
        {
            var item = GameManager.instance?.makeVideoOffer();
            Log.Write("make video offer, item: " + item);
            d.gameNumberForVideoOffer = d.numberOfPlayedGames + VideoOfferGap;
            if (item != null)
            {
                ui?.showVideoOffer(item);
                return;
            }

            if (save.lastInterAdsPlayedGameNumber % 2 != 0)
            {
                ui?.endLevel();
                return;
            }
        }
        else if (save.lastInterAdsPlayedGameNumber % 2 != 0)
        {
            ui?.endLevel();
            save.lastInterAdsPlayedGameNumber += 1;
            return;
        }

        var n = d.numberOfPlayedGames;
        if (GameManager.instance?.CurrentLevel != null && d.maxLevelReached < 2)
        {
            // A new player's first levels are not interrupted.
            n = 0;
        }

        if (n >= InterstitialFromGames)
        {
            save.lastInterAdsPlayedGameNumber += 1;
            ui?.endLevel();
            RewardedVideo.Current?.ShowInter();
        }
        else
        {
            ui?.endLevel();
        }
    }
}
