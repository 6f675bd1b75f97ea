/*
 * Pins down the contract of host.MainThread, the queue through which other threads hand work to
 * the game. Post only stores an action; host.Step later runs it on the thread that called Step,
 * ahead of the behaviours' Update calls. The tests flood the queue from several threads, mix in an
 * item that throws and one that posts again, and then dispose the host with work still waiting.
 */
using MoonLeap.Tests;

namespace MoonLeap.Engine.Tests;

[Collection(OneAtATime.Name)]
public sealed class MainThreadQueueTests
{
    [Fact]
    public void Work_posted_from_many_threads_while_frames_run_runs_once_in_order_on_the_stepping_thread()
    {
        using var host = new Host();
        host.CreateEmptyScene("test");
        const int Threads = 8;
        const int PerThread = 2000;
        // Slot id holds the number expected next from that poster. These counters need no lock as
        // long as the posted actions run on the stepping thread, which offThread checks.
        var next = new int[Threads];
        var runs = 0;
        var offThread = 0;
        var outOfOrder = 0;
        var stepper = Environment.CurrentManagedThreadId;

        // One place more than the posters, so the stepping thread joins the start and posting
        // overlaps with the frames.
        using var start = new Barrier(Threads + 1);
        var posters = new Thread[Threads];
        for (var t = 0; t < Threads; t++)
        {
            var id = t;
            posters[t] = new Thread(() =>
            {
                start.SignalAndWait();
                for (var i = 0; i < PerThread; i++)
                {
                    // A for variable is shared by the closures made in its loop, so without this
                    // copy a queued action would read a later i.
                    var n = i;
                    host.MainThread.Post(() =>
                    {
                        runs++;
                        if (Environment.CurrentManagedThreadId != stepper)
                        {
                            offThread++;
                        }

                        if (next[id] != n)
                        {
                            outOfOrder++;
                        }

                        next[id] = n + 1;
                    });
                }
            });
            posters[t].Start();
        }

        start.SignalAndWait();
        while (posters.Any(p => p.IsAlive))
        {
            host.Step();
        }

        // A poster can add items after the last Step in the loop has emptied the queue and then
        // end, so one more Step collects them.
        host.Step();
        Assert.Equal(Threads * PerThread, runs);
        Assert.Equal(0, offThread);
        Assert.Equal(0, outOfOrder);
        Assert.Equal(0, host.MainThread.Pending);
    }

    [Fact]
    public void Work_runs_before_the_frame_calls_and_a_throwing_item_does_not_stop_the_rest()
    {
        using var host = new Host();
        var scene = host.CreateEmptyScene("test");
        var journal = new List<string>();
        var probe = new GameObject("probe").AddComponent<FrameProbe>();
        probe.Journal = journal;
        host.Step();
        journal.Clear();

        host.MainThread.Post(() => journal.Add("first"));
        host.MainThread.Post(() => throw new InvalidOperationException("posted failure"));
        host.MainThread.Post(() =>
        {
            journal.Add("second");
            host.MainThread.Post(() => journal.Add("posted while running"));
        });
        host.Step();
        // The throwing item leaves no entry, and the item posted from inside "second" waits for
        // the next Step.
        Assert.Equal(new[] { "first", "second", "update" }, journal);

        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "posted while running", "update" }, journal);
        Assert.NotNull(scene);
    }

    [Fact]
    public void Posts_after_the_host_is_gone_are_refused_and_never_run()
    {
        var host = new Host();
        host.CreateEmptyScene("test");
        var ran = false;
        host.MainThread.Post(() => ran = true);
        host.Dispose();
        // Post reports refusal by returning false. The earlier action was accepted, but no Step
        // followed it, and Dispose drops it without running it.
        Assert.False(host.MainThread.Post(() => ran = true));
        Assert.False(ran);
    }

    private sealed class FrameProbe : Behaviour
    {
        public List<string> Journal = new();

        protected internal override void Update() => Journal.Add("update");
    }
}
