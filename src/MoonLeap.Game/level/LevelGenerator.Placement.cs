/*
 * Fills the vertical gap between two neighbouring placements of a generated course with enemies,
 * coins and fuel cans. Many_Enemy runs after Instantiate_Moon has moved the manager's Last to the
 * new placement while Old still names the one below; it picks a pattern for the stage and hands
 * both heights to LayOut. LayOut turns the gap into three row heights and builds the pattern from
 * small helpers that draw a random anchor, copy a template and switch the copy on. What they
 * record in Obstacles, Collectable_Coins and Collectable_Cans is what Populate_Positions later
 * captures. The Can and Coins templates must be set beforehand, as Create_Obstacles does.
 */
using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>Enemy, coin and can placement in the gap below each new moon or can.</summary>
public sealed partial class LevelGenerator
{
    /// <summary>A coin square stands 4 and 6 units under its row, two coins 2 units apart on each line.</summary>
    private const float SquareTop = 4f;
    private const float SquareBottom = 6f;
    /// <summary>
    /// Used sideways in every coin group and also downwards in pattern 0; the lines of a coin
    /// square get their distance from SquareTop and SquareBottom instead.
    /// </summary>
    private const float CoinSpacing = 2f;

    /// <summary>
    /// Fills the gap between the level manager's <c>Old</c> and the new placement <paramref name="obs"/>
    /// with one placement pattern chosen by the stage, then makes <paramref name="obs"/> the new <c>Old</c>.
    /// </summary>
    public void Many_Enemy(GameObject obs, GameObject Enemy, float LimitX2, float LimitX1)
    {
        var manager = LevelManager.instance;
        if (manager == null)
        {
            return;
        }

        var old = manager.Old;
        var last = manager.Last;
        // Without a placement below there is no gap to measure, so nothing is drawn or laid out,
        // but the new placement still becomes Old for the next call.
        if (old != null && last != null)
        {
            // The upper bound is exclusive: stage 12 gives (0, 3), so p is 0, 1 or 2, and stage 18
            // gives (10, 15), so p is 10 to 14.
            var (from, to) = PatternDraw(stage);
            var p = Rng.Range(from, to);
            // Stages 1 to 3 have a fixed pattern and ignore p, though the draw above has already
            // been made; moving it into the last arm would change how many numbers are taken from
            // Rng.
            var pattern = stage switch
            {
                1 or 2 => 0,
                3 => 1,
                _ => p,
            };

            // LimitX2 is the left wall line and LimitX1 the right one, in spite of their
            // numbering; they arrive in LayOut as l and r.
            LayOut(pattern, last.transform.position.Y, old.transform.position.Y, Enemy, LimitX2, LimitX1);
        }

        // Moves the lower edge up, so the next gap starts where this one ended. Create_Obstacles
        // sets the same value again, which covers courses where this method is not called.
        manager.Old = obs;
    }

    /// <summary>The integer draw [from, to) of a stage: which placement patterns it can get.</summary>
    public static (int From, int To) PatternDraw(int stage) => stage switch
    {
        <= 3 => (0, 0),
        <= 6 => (0, 1),
        <= 9 => (0, 2),
        10 => (0, 1),
        <= 13 => (0, 3),
        <= 16 => (0, 7),
        <= 19 => (10, 15),
        <= 23 => (16, 18),
        <= 25 => (16, 19),
        _ => (16, 20),
    };

    /// <summary>Heights of the middle, upper and lower rows of a gap.</summary>
    private readonly record struct Rows(float M, float U, float D);

    /// <summary>Lays out one placement pattern in the gap between heights <paramref name="oldY"/> and <paramref name="lastY"/>.</summary>
    internal void LayOut(int pattern, float lastY, float oldY, GameObject enemy, float l, float r)
    {
        var gap = lastY - oldY;
        // Fractions are measured downwards from the new placement. With oldY 0 and lastY 24 the
        // rows are M = 12, U = 16 and D = 6.
        var rows = new Rows(lastY - 0.5f * gap, lastY - gap / 3f, lastY - 0.75f * gap);
        // A number with no case leaves the gap empty without an error.
        switch (pattern)
        {
            case 0:
            {
                var x = Row(rows.M, l + 10f, r - 10f);
                // Four coins hang from the row itself, not 4 units under it as in CoinSquare: with
                // x = 0 and M = 12 they stand at heights 12 and 10, at x 0 and 2.
                MakeCoin(x, rows.M);
                MakeCoin(x + CoinSpacing, rows.M);
                MakeCoin(x, rows.M - CoinSpacing);
                MakeCoin(x + CoinSpacing, rows.M - CoinSpacing);
                break;
            }

            case 1:
            {
                var x = Row(rows.M, l + 10f, r - 10f);
                // The kind follows the stage: stage 3, where this pattern is fixed, gets kind 1,
                // and from stage 6 on it is kind 2.
                Place(MakeEnemy(enemy, x, rows.M, stage >= 6 ? 2 : 1));
                CoinSquare(rows.M, l + 15f, r - 10f);
                break;
            }

            case 2:
            {
                // The right margin leaves room for the offsets: the second enemy is at x + 6, so
                // it stands at least 9 units inside the right wall line.
                var x = Row(rows.M, l + 10f, r - 15f);
                for (var k = 3; k <= 6; k += 3)
                {
                    var e = Place(MakeEnemy(enemy, x + k, rows.M, 1));
                    if (stage >= 6)
                    {
                        // Recorded as kind 1 first, then turned into a trigger patroller.
                        MakeTrigger(e, 2, 1);
                    }
                }

                CoinSquare(rows.M, l + 15f, r - 10f);
                break;
            }

            case 3:
                EnemyRow(enemy, rows.M, l + 10f, r - 15f, 3, 12);
                CoinSquare(rows.M, l + 15f, r - 10f);
                break;

            case 4:
                // The right margin has to grow with the largest offset: an anchor of at most r -
                // 15 puts the enemy at offset 12 no further than r - 3.
                EnemyRow(enemy, rows.M, l, r - 15f, 3, 6, 9, 12);
                break;

            case 5:
                EnemyRow(enemy, rows.M, l + 15f, r - 10f, 3, 12, 15, 18);
                CoinSquare(rows.M, l, r - 10f);
                break;

            case 6:
                EnemyRow(enemy, rows.M, l, r - 20f, 3, 6, 9, 18);
                CoinSquare(rows.M, l + 15f, r - 10f);
                break;

            case 7:
                EnemyRow(enemy, rows.M, l, r - 35f, 3, 12, 27, 30);
                CoinSquare(rows.M, l + 15f, r - 10f);
                break;

            case 8:
                EnemyRow(enemy, rows.M, l, r - 30f, 3, 6, 9, 18, 21, 24);
                CoinSquare(rows.M, l + 15f, r - 10f);
                break;

            case 9:
                EnemyRow(enemy, rows.M, l, r - 38f, 3, 6, 9, 12, 21, 24, 27, 30);
                CoinSquare(rows.M, l + 15f, r - 10f);
                break;

            case 10:
            {
                EnemyRow(enemy, rows.U, l + 10f, r - 15f, 3, 6, 9, 12, 21, 24, 27, 30);
                // The middle row gets its own anchor, so it is not aligned with the row above. The
                // local x keeps the can at 7 between the enemies at 3 and 12, even after later
                // rows overwrite dx.
                var x = Row(rows.M, l + 10f, r - 15f);
                Place(MakeEnemy(enemy, x + 3f, rows.M, 1));
                MakeCan(x + 7f, rows.M, true);
                Place(MakeEnemy(enemy, x + 12f, rows.M, 1));
                EnemyRow(enemy, rows.D, l + 10f, r - 15f, 3, 6);
                CoinSquare(rows.D, l + 15f, r - 10f);
                break;
            }

            case 11:
            {
                EnemyRow(enemy, rows.U, l + 10f, r - 15f, 3, 6);
                var x = Row(rows.M, l + 10f, r - 15f);
                MakeCan(x + 7f, rows.M, true);
                CoinSquare(rows.D, l + 15f, r - 10f);
                break;
            }

            case 12:
            {
                EnemyRow(enemy, rows.U, l + 10f, r - 15f, 3, 6);
                var x = Row(rows.M, l + 10f, r - 15f);
                MakeCan(x + 7f, rows.M, true);
                EnemyRow(enemy, rows.D, l + 10f, r - 15f, 3, 6);
                CoinSquare(rows.D, l + 15f, r - 10f);
                break;
            }

            case 13:
            {
                EnemyRow(enemy, rows.U, l + 10f, r - 21f, 3, 12, 21);
                var x = Row(rows.M, l + 10f, r - 15f);
                MakeCan(x + 7f, rows.M, true);
                EnemyRow(enemy, rows.D, l + 10f, r - 15f, 3, 12, 21);
                CoinSquare(rows.D, l + 15f, r - 10f);
                break;
            }

            case 14:
            {
                EnemyRow(enemy, rows.U, l + 10f, r - 15f, 3, 6);
                var x = Row(rows.M, l + 10f, r - 15f);
                MakeCan(x + 7f, rows.M, true);
                EnemyRow(enemy, rows.D, l + 10f, r - 15f, 3, 6, 9, 24, 27, 30);
                CoinSquare(rows.D, l + 15f, r - 10f);
                break;
            }

            case 15:
            {
                EnemyRow(enemy, rows.U, l + 10f, r - 15f, 3, 6, 9, 24, 27, 30);
                var x = Row(rows.M, l + 10f, r - 15f);
                // This gap's can stays hidden: the gap is already crowded with enemies.
                MakeCan(x + 7f, rows.M, false);
                EnemyRow(enemy, rows.D, l + 10f, r - 15f, 3, 12, 27, 30);
                CoinSquare(rows.D, l + 15f, r - 10f);
                break;
            }

            case 16:
            {
                var x = Row(rows.M, l, r - 10f);
                // The enemy is created before the can but switched on and recorded after it. Cans
                // and enemies go to separate lists, so this does not alter the captured order.
                var e = MakeEnemy(enemy, x, rows.M, 3);
                MakeCan(x + 4f, rows.M, true);
                Place(e);
                CoinSquare(rows.M, l + 15f, r - 10f);
                break;
            }

            case 17:
            {
                var x = Row(rows.M, l + 10f, r - 15f);
                // A null direction leaves the dirx that came with the template.
                Place(MakeTrigger(MakeEnemy(enemy, x + 3f, rows.M, 3), 3, null));
                MakeCan(x + 4f, rows.M, true);
                var second = MakeTrigger(MakeEnemy(enemy, x + 6f, rows.M, 3), 3, null);
                CoinSquare(rows.M, l + 15f, r - 10f);
                Place(second);
                break;
            }

            case 18:
            {
                var x = Row(rows.M, l + 10f, r - 15f);
                Place(MakeEnemy(enemy, x + 3f, rows.M, 3));
                Place(MakeEnemy(enemy, x + 12f, rows.M, 3));
                MakeCan(x + 6f, rows.M, true);
                CoinSquare(rows.M, l + 15f, r - 10f);
                break;
            }

            case 19:
            {
                var x = Row(rows.M, l + 10f, r - 15f);
                for (var k = 3; k <= 30; k += 3)
                {
                    Place(MakeEnemy(enemy, x + k, rows.M, 1));
                }

                dy = rows.U;
                // The can and the coins go to the upper row while the enemies fill the middle one;
                // the can still uses the middle row's anchor for its x.
                MakeCan(x + 7f, rows.U, true);
                CoinSquare(rows.U, l + 15f, r - 10f);
                break;
            }

            case 20:
            {
                var x = Row(rows.M, l + 10f, r - 15f);
                // The pair starts 3 units apart with opposite directions: the left one gets 1, the
                // right one -1.
                Place(MakeTrigger(MakeEnemy(enemy, x + 3f, rows.M, 4), 4, 1));
                Place(MakeTrigger(MakeEnemy(enemy, x + 6f, rows.M, 4), 4, -1));
                CoinSquare(rows.M, l + 15f, r - 10f);
                break;
            }
        }
    }

    /// <summary>Draws a row's anchor in [lo, hi] and makes it the current anchor and height.</summary>
    private float Row(float height, float lo, float hi)
    {
        dx = Rng.Range(lo, hi);
        dy = height;
        return dx;
    }

    /// <summary>
    /// One anchor serves the whole row, so the spacing between enemies is fixed and only the row as
    /// a whole shifts: offsets 3 and 12 at anchor -5 give x = -2 and 7. The enemies are of kind 1.
    /// </summary>
    private void EnemyRow(GameObject enemy, float height, float lo, float hi, params ReadOnlySpan<int> offsets)
    {
        var x = Row(height, lo, hi);
        for (var i = 0; i < offsets.Length; i++)
        {
            Place(MakeEnemy(enemy, x + offsets[i], height, 1));
        }
    }

    /// <summary>Copies the enemy template; it is switched on and recorded by <see cref="Place"/>.</summary>
    private GameObject MakeEnemy(GameObject template, float x, float y, int kind)
    {
        var copy = GameObject.Instantiate(template, new Vector3(x, y, 0f));
        insEnemy = copy;
        // A template without this component still gives an enemy, but the kind is dropped and the
        // capture records it as 0.
        var behaviour = copy.GetComponent<RotateObstacle>();
        if (behaviour != null)
        {
            behaviour.Enemy_Type = kind;
        }

        return copy;
    }

    /// <summary>
    /// Call it once per enemy: a second call would list the enemy twice. The order here becomes the
    /// index shared by the captured positions, kinds and trigger flags.
    /// </summary>
    private GameObject Place(GameObject enemy)
    {
        enemy.SetActive(true);
        Obstacles.Add(enemy);
        return enemy;
    }

    /// <summary>Turns an enemy's circle collider into a trigger (remembered as its <c>colider</c>), with its kind and, when given, its sideways direction.</summary>
    private static GameObject MakeTrigger(GameObject enemy, int kind, int? dirx)
    {
        var collider = enemy.GetComponent<CircleCollider>();
        var behaviour = enemy.GetComponent<RotateObstacle>();
        if (behaviour != null)
        {
            behaviour.colider = collider;
        }

        // The flag is read back by the capture into EnemyTrigger, so a laid-out level gets the
        // same trigger state.
        if (collider != null)
        {
            collider.isTrigger = true;
        }

        if (behaviour != null)
        {
            behaviour.Enemy_Type = kind;
            if (dirx is { } d)
            {
                behaviour.dirx = d;
            }
        }

        return enemy;
    }

    private void MakeCan(float x, float y, bool show)
    {
        // Fails loudly when a pattern with a can is laid out before Create_Obstacles has set the
        // template.
        var template = Can ?? throw new InvalidOperationException("The course builder has no can template.");
        can2ins = GameObject.Instantiate(template, new Vector3(x, y, 0f));
        // A can that is not shown is still created and held in can2ins, but it keeps the
        // template's active flag and stays out of the list, so a captured level does not contain
        // it.
        if (show)
        {
            can2ins.SetActive(true);
            Collectable_Cans.Add(can2ins);
        }
    }

    private void MakeCoin(float x, float y)
    {
        var template = Coins ?? throw new InvalidOperationException("The course builder has no coin template.");
        canins = GameObject.Instantiate(template, new Vector3(x, y, 0f));
        canins.SetActive(true);
        Collectable_Coins.Add(canins);
    }

    /// <summary>Four coins 4 and 6 units under a row, at a fresh anchor drawn in [lo, hi].</summary>
    private void CoinSquare(float rowHeight, float lo, float hi)
    {
        // This draw is independent of the row's anchor, so the square may stand anywhere in its
        // range relative to the enemies above, and dx no longer holds the row's anchor afterwards.
        dx = Rng.Range(lo, hi);
        dy = rowHeight;
        var x = dx;
        // With a row at height 12 and an anchor of 5, the coins stand at (5, 8), (7, 8), (5, 6)
        // and (7, 6).
        MakeCoin(x, rowHeight - SquareTop);
        MakeCoin(x + CoinSpacing, rowHeight - SquareTop);
        MakeCoin(x, rowHeight - SquareBottom);
        MakeCoin(x + CoinSpacing, rowHeight - SquareBottom);
    }
}
