/*
 * Fixes the timing and lifetime of routines. StartCoroutine runs the body at once up to its first
 * yield, and each later host.Step resumes the routines that are due. A routine belongs to its game
 * object, not to the enabled state of its behaviour, so switching off or destroying the object
 * ends it. The Journal behaviour writes lines of the form name@frame into a shared list, from
 * which the tests read the exact order.
 */
using System.Collections;
using MoonLeap.Tests;

namespace MoonLeap.Engine.Tests;

[Collection(OneAtATime.Name)]
public sealed class RoutineTests
{
    [Fact]
    public void Waits_count_frames_and_game_seconds_and_several_run_side_by_side()
    {
        var log = new List<string>();
        using var host = TestWorld.NewHost();
        var owner = TestWorld.Make<Journal>("owner", log);
        // This step gets the start-up calls over with and brings the frame count to 1, the frame
        // on which the routines below begin.
        host.Step();
        log.Clear();

        owner.StartCoroutine(owner.Ticks("t", 3));
        owner.StartCoroutine(owner.Wait("w", 1f));
        owner.StartCoroutine(owner.Wait("half", 0.5f));
        host.Steps(70);

        var routineLines = log.Where(l => !l.StartsWith("owner.")).ToArray();
        // A step is a sixtieth of a second, so half a second begun on frame 1 ends on frame 31 and
        // a full second on frame 61. The 70 steps pass both.
        Assert.Equal(new[] { "t0@1", "w:start@1", "half:start@1", "t1@2", "t2@3", "half:end@31", "w:end@61" }, routineLines);
        Assert.Equal(0, host.RoutineCount);
    }

    [Fact]
    public void A_routine_stops_for_good_when_its_object_is_switched_off_even_if_it_comes_back()
    {
        var log = new List<string>();
        using var host = TestWorld.NewHost();
        var parent = TestWorld.Make<Journal>("parent", log);
        var owner = TestWorld.Make<Journal>("owner", log, parent.transform);
        owner.StartCoroutine(owner.Ticks("t", 100));
        var waiting = owner.StartCoroutine(owner.Wait("w", 0.1f));
        host.Steps(2);

        // Off and on happen with no Step between, so the routines must end at the moment of
        // switching off; a check made only during a frame would miss it. The object is reached
        // through its parent.
        parent.gameObject.SetActive(false);
        parent.gameObject.SetActive(true);
        host.Steps(10);

        // The wait of 0.1 seconds is 6 frames, so it would have ended within the 12 steps had it
        // survived.
        Assert.True(waiting.IsFinished);
        Assert.Equal(0, host.RoutineCount);
        Assert.DoesNotContain(log, l => l.StartsWith("t3"));
        Assert.DoesNotContain(log, l => l.StartsWith("w:end"));
    }

    [Fact]
    public void Disabling_only_the_behaviour_keeps_its_routines_and_destroying_the_object_ends_them()
    {
        var log = new List<string>();
        using var host = TestWorld.NewHost();
        var owner = TestWorld.Make<Journal>("owner", log);
        owner.StartCoroutine(owner.Ticks("t", 100));
        owner.enabled = false;
        host.Steps(3);
        Assert.Contains(log, l => l.StartsWith("t3@"));

        GameObject.Destroy(owner.gameObject);
        host.Steps(3);
        Assert.Equal(0, host.RoutineCount);
        // Three steps had brought the routine to t3. The check starts at t5, so one last tick
        // around the destruction is tolerated.
        Assert.DoesNotContain(log, l => l.StartsWith("t5@"));

        // An object that is not active starts nothing.
        var sleeper = TestWorld.Make<Journal>("sleeper", log);
        sleeper.gameObject.SetActive(false);
        // The caller gets a finished handle instead of null, and even the part before the first
        // yield doesn't run.
        Assert.True(sleeper.StartCoroutine(sleeper.Ticks("s", 3)).IsFinished);
        Assert.DoesNotContain(log, l => l.StartsWith("s0"));
    }

    private static IEnumerator Throws(List<string> log)
    {
        log.Add("before");
        yield return null;
        // Placed after a yield, so the exception arises inside host.Step and not in the
        // StartCoroutine call.
        throw new InvalidOperationException("routine broke");
    }

    private static IEnumerator Outer(Journal owner, List<string> log)
    {
        yield return owner.StartCoroutine(owner.Wait("inner", 0.05f));
        log.Add($"outer:end@{GameTime.frameCount}");
    }

    [Fact]
    public void A_failing_routine_is_logged_with_its_stack_and_a_routine_can_wait_for_another()
    {
        var log = new List<string>();
        using var host = TestWorld.NewHost();
        var owner = TestWorld.Make<Journal>("owner", log);
        Log.ClearRecent();
        owner.StartCoroutine(Throws(log));
        owner.StartCoroutine(Outer(owner, log));
        host.Steps(5);

        var line = Assert.Single(Log.RecentLines(), l => l.Contains("routine broke"));
        Assert.Contains("routine of Journal on owner", line);
        Assert.Contains(" at ", line);
        Assert.Contains("inner:end@3", log);
        // The inner wait of 0.05 seconds is 3 frames from frame 0, and the outer routine resumes
        // one frame after it ends.
        Assert.Contains("outer:end@4", log);
        Assert.True(owner.gameObject.activeInHierarchy);
    }
}
