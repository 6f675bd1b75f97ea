/*
 * Lays out the moons of a run and keeps its score and coin tallies. Load_Level places a stored
 * level from its lists, while Create_Obstacles stacks randomly placed moons upward; both record
 * the topmost progress in LevelManager, which must exist by then. The GameManager methods write to
 * saveData and skip that when it has no instance.
 */
using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

// Temporary stand-ins for members that other areas are building right now, so the world compiles and
// plays against the agreed signatures. This file goes away as their work is merged.

public sealed partial class GameManager
{
    public void updateCurrentScore(int value)
    {
        // A call is worth a tenth of a point whatever value is, and the cast below drops the
        // fraction: a smallScore of 2.7 is stored as 2. Ball calls this on flight frames as well
        // as on landings.
        smallScore += 0.1f;
        if (saveData.Instance != null)
        {
            saveData.Instance.currentScore = (int)smallScore;
        }

        UIHandler.instance?.updateScoreUI();
    }

    public void increaseCollectedCoins(int value)
    {
        if (saveData.Instance != null)
        {
            saveData.Instance.currentCoins += value;
            saveData.Instance.mData.totalCollectedCoins += value;
            // TotalCoins is the balance ShopPrice compares with prices.
            saveData.Instance.mData.TotalCoins += value;
        }
    }

    public Planet getSeclectedCharacter() =>
        characters.Length > 0 ? characters[0] : new Planet { Planet_Sprite = GameArt.Character(0) };
}

public sealed partial class LevelGenerator
{
    public void Load_Level(GameObject coin, GameObject can, GameObject obstacle, GameObject moon)
    {
        var lm = LevelManager.instance!;
        var lvl = GameManager.instance?.CurrentLevel;
        if (lvl == null)
        {
            return;
        }

        foreach (var p in lvl.Collectable_Coins)
        {
            GameObject.Instantiate(coin, p).SetActive(true);
        }

        foreach (var p in lvl.Collectable_Cans)
        {
            GameObject.Instantiate(can, p).SetActive(true);
        }

        for (var i = 0; i < lvl.Obstacles.Count; i++)
        {
            var e = GameObject.Instantiate(obstacle, lvl.Obstacles[i]);
            // Obstacle_Type needs an entry for every obstacle, or the index throws; EnemyTrigger
            // may be shorter, and obstacles past its end stay solid.
            e.GetComponent<RotateObstacle>()!.Enemy_Type = lvl.Obstacle_Type[i];
            e.GetComponent<CircleCollider>()!.isTrigger = i < lvl.EnemyTrigger.Count && lvl.EnemyTrigger[i];
            e.SetActive(true);
            Obstacles.Add(e);
        }

        for (var i = 0; i < lvl.Moons.Count; i++)
        {
            var m = GameObject.Instantiate(moon, lvl.Moons[i]);
            m.SetActive(true);
            // Hiding comes before arming, so a moon past the end of Moon_Type keeps its ring
            // enemies off.
            Ball.HideRing(m);
            if (i < lvl.Moon_Type.Count)
            {
                Obstacle.ArmRing(m, lvl.Moon_Type[i]);
            }

            // The last moon listed becomes the goal: Ball wins by touching LastObstacle or
            // reaching its height.
            if (i == lvl.Moons.Count - 1)
            {
                lm.LastObstacle = m;
                lm.Last = m;
                lm.Current = new Vector2(lvl.Moons[i].X, lvl.Moons[i].Y);
                m.GetComponent<SpriteRenderer>()!.sprite = lm.sp;
            }
        }
    }

    public void Create_Obstacles(GameObject obst1, GameObject Enemy, GameObject Left, GameObject STarget, GameObject Right, List<GameObject> obs, GameObject Gas, GameObject Coin)
    {
        var lm = LevelManager.instance!;
        var l = Left.transform.position.X;
        var r = Right.transform.position.X;
        lm.Current = new Vector2(obst1.transform.position.X, obst1.transform.position.Y);
        for (var i = 1; i <= level; i++)
        {
            var x = Rng.Range(l + 10f, r - 10f);
            var m = GameObject.Instantiate(obst1, new Vector3(x, lm.Current.Y + lm.ObOffest, 0f));
            Ball.HideRing(m);
            lm.Current = new Vector2(x, m.transform.position.Y);
            lm.Last = m;
            var old = lm.Old!.transform.position.Y;
            var top = m.transform.position.Y;
            // The coin hangs halfway up from the previous moon: with old at 20 and top at 30, it
            // sits at 25. Old must therefore be set before the first pass and moved on after each.
            LevelManager.CoinSquare(Coin, Rng.Range(l + 10f, r - 10f), top - 0.5f * (top - old));
            obs.Add(m);
            lm.Old = m;
        }

        Ball.HideRing(obst1);
        Ball.HideRing(STarget);
    }
}
