/*
 * Exercises scene loading spread over frames through SceneManager.LoadSceneAsync. The call returns
 * a SceneLoad handle at once, and host.Step moves it forward while the old scene stays active,
 * until the new scene is built and swapped in. A Loader in the old scene samples the handle each
 * frame, and the test reads those samples afterwards.
 */
using System.Collections;
using MoonLeap.Tests;

namespace MoonLeap.Engine.Tests;

[Collection(OneAtATime.Name)]
public sealed class SceneLoadTests
{
    private sealed class Loader : Behaviour
    {
        public readonly List<(float Progress, bool Done, string Scene)> Seen = new();
        public SceneLoad? Load;

        public IEnumerator LoadScene(string name)
        {
            Load = SceneManager.LoadSceneAsync(name);
            // The samples are taken only while the load is unfinished, so the final progress of 1
            // doesn't appear in Seen.
            while (!Load.isDone)
            {
                Seen.Add((Load.progress, Load.isDone, SceneManager.ActiveSceneName));
                yield return null;
            }
        }
    }

    [Fact]
    public void An_async_load_reports_rising_progress_over_several_frames_then_replaces_the_scene()
    {
        using var host = new Host(new HostOptions { Seed = 1 });
        var built = 0;
        host.RegisterScene("Menu", _ => new GameObject("menu").AddComponent<Loader>());
        host.RegisterScene("Gameplay", scene =>
        {
            built++;
            _ = new GameObject("ball");
        });
        host.LoadSceneNow("Menu");
        var menu = host.ActiveScene!.Find("menu")!;
        var loader = menu.GetComponent<Loader>()!;
        host.Step();
        // The routine's first part runs inside this call, so Load is set before the loop below
        // reads it.
        loader.StartCoroutine(loader.LoadScene("Gameplay"));

        var frames = 0;
        // The cap turns a load that never finishes into a failed assertion instead of a hang.
        while (!loader.Load!.isDone && frames < 100)
        {
            host.Step();
            frames++;
        }

        Assert.True(loader.Seen.Select(s => s.Progress).Distinct().Count() >= 4, "the load should rise over several frames");
        Assert.All(loader.Seen, s => Assert.Equal("Menu", s.Scene));
        // The first sample is taken in the same call that requested the load, before any Step
        // could advance it.
        Assert.Equal(0f, loader.Seen[0].Progress);
        for (var i = 1; i < loader.Seen.Count; i++)
        {
            Assert.True(loader.Seen[i].Progress >= loader.Seen[i - 1].Progress);
            Assert.InRange(loader.Seen[i].Progress, 0f, 0.9f);
        }

        Assert.Equal(1f, loader.Load.progress);
        Assert.Equal("Gameplay", SceneManager.ActiveSceneName);
        Assert.NotNull(host.ActiveScene!.Find("ball"));
        Assert.True(menu.IsDestroyed);
        Assert.Equal(1, built);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_logged_and_leaves_the_scene_in_place()
    {
        using var host = TestWorld.NewHost();
        Log.ClearRecent();
        var load = SceneManager.LoadSceneAsync("Nowhere");
        host.Steps(10);

        // A failed load never counts as done, so a caller must look at Failed to learn that
        // waiting is pointless.
        Assert.False(load.isDone);
        Assert.True(load.Failed);
        Assert.Equal("Test", SceneManager.ActiveSceneName);
        Assert.Contains(Log.RecentLines(), l => l.Contains("\"Nowhere\" is not registered"));
    }
}
