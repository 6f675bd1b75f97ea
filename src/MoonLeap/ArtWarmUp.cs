using MoonLeap.Game;

namespace MoonLeap;

/// <summary>
/// Draws all of the game's pictures at start-up across the machine's cores, instead of one after another
/// as the first scenes ask for them: the window comes up with its first frame sooner.
/// Each picture is drawn on one thread only, and every picture has its own slot in the art's caches;
/// the icons share one table, so they are drawn together on a single thread.
/// </summary>
public static class ArtWarmUp
{
    public static void DrawAll()
    {
        var jobs = new List<Action>(64);
        for (var i = 0; i < GameArt.CharacterNames.Count; i++)
        {
            var index = i;
            jobs.Add(() => GameArt.Character(index));
        }

        jobs.Add(static () => _ = GameArt.MoonEnemy);
        jobs.Add(static () => _ = GameArt.MoonBlue);
        jobs.Add(static () => _ = GameArt.Goal);
        jobs.Add(static () => _ = GameArt.Enemy);
        jobs.Add(static () => _ = GameArt.Coin);
        jobs.Add(static () => _ = GameArt.FuelCan);
        jobs.Add(static () => _ = GameArt.SkyPanel);
        jobs.Add(static () => _ = GameArt.Backdrop);
        jobs.Add(static () => _ = GameArt.Glow);
        jobs.Add(static () => _ = GameArt.Spark);
        jobs.Add(static () => _ = GameArt.Shield);
        jobs.Add(static () => _ = GameArt.Wave);
        jobs.Add(static () => _ = GameArt.FinishLine);
        jobs.Add(static () => _ = GameArt.Wall);
        jobs.Add(static () => _ = GameArt.Logo);
        _ = GameArt.Blank;
        for (var stage = 1; stage <= GameArt.LevelIconCount; stage++)
        {
            var s = stage;
            jobs.Add(() => GameArt.LevelIcon(s));
        }

        for (var i = 0; i < GameArt.LoadingPictureCount; i++)
        {
            var index = i;
            jobs.Add(() => GameArt.LoadingPicture(index));
        }

        jobs.Add(static () =>
        {
            foreach (var name in GameArt.IconNames)
            {
                GameArt.Icon(name);
            }
        });

        Parallel.Invoke(jobs.ToArray());
        // Anything added to the art since is drawn here, in order, on this thread.
        GameArt.Load();
    }
}
