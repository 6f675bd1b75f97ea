/*
 * Guards the rule that a settled frame creates no garbage on the stepping thread. Each test builds
 * a busy scene, steps it long enough for buffers to grow and code to be compiled, and then
 * compares the thread's allocated byte count before and after more steps. A final check that
 * contacts, clicks, routines or focus were really active keeps an idle scene from passing.
 */
using System.Collections;
using System.Numerics;
using MoonLeap.Tests;

namespace MoonLeap.Engine.Tests;

[Collection(OneAtATime.Name)]
public sealed class SteadyFrameTests
{
    private sealed class Mover : Behaviour
    {
        /// <summary>
        /// Shared by all movers, so yielding it makes no new object. It must therefore hold only
        /// the duration, with the time left kept per routine.
        /// </summary>
        private static readonly WaitForSeconds s_wait = new(0.25f);
        public int Heard;

        protected override void Start() => StartCoroutine(InstanceId % 2 == 0 ? Frames() : Seconds());

        protected internal override void Update()
        {
            var p = transform.position;
            // The sine pushes each object back and forth with a phase of its own, so contacts keep
            // beginning and ending while bytes are counted.
            transform.position = new Vector3(p.X + MathF.Sin(GameTime.frameCount * 0.05f + InstanceId) * 0.1f, p.Y, 0);
        }

        protected internal override void OnTriggerEnter(Collider other) => Heard++;

        protected internal override void OnCollisionEnter(Collision collision) => Heard++;

        private static IEnumerator Frames()
        {
            while (true)
            {
                yield return null;
            }
        }

        private static IEnumerator Seconds()
        {
            while (true)
            {
                yield return s_wait;
            }
        }
    }

    [Fact]
    public void A_steady_frame_with_updates_routines_contacts_input_and_clicks_allocates_nothing()
    {
        var input = new ScriptedInput();
        // The static lambda can't capture anything. The finger is down for 10 polls and up for 10,
        // which gives a press and a release every 20 frames, with a slight drift while held.
        input.OnPoll = static (frame, n) =>
        {
            if (n % 20 < 10)
            {
                frame.SetFinger(0, true, new Vector2(60, 900 - n % 20));
            }

            frame.PointerPosition = new Vector2(60, 900);
        };
        using var host = TestWorld.NewHost(input);
        var heard = 0;
        for (var i = 0; i < 60; i++)
        {
            var obj = new GameObject("m" + i);
            obj.transform.position = new Vector3(i * 0.7f, i % 3, 0);
            obj.AddComponent<Mover>();
            // Every fourth object is a trigger and every second one has a body, so trigger
            // contacts and solid collisions both occur.
            obj.AddComponent<CircleCollider>().isTrigger = i % 4 == 0;
            if (i % 2 == 0)
            {
                obj.AddComponent<RigidBody>();
            }
        }

        var button = new GameObject("button");
        button.transform.SetParent(new GameObject("canvas").AddComponent<Canvas>().transform);
        var b = button.AddComponent<Button>();
        b.SetRect(0, 0, 200, 200);
        var clicks = 0;
        b.onClick.AddListener(() => clicks++);

        // The first 300 steps pay the one-time costs, such as starting behaviours and growing
        // lists, which must stay out of the measurement.
        host.Steps(300);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Steps(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Tallied only after the byte count was taken, so the lookups here can't affect it.
        for (var i = 0; i < host.ActiveScene!.ObjectCount; i++)
        {
            heard += host.ActiveScene.GetObject(i).GetComponent<Mover>()?.Heard ?? 0;
        }

        Assert.True(heard > 0 && clicks > 0 && host.RoutineCount == 60, "the frame should exercise contacts, clicks and routines");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_steady_frame_with_the_input_ring_and_the_keyboard_focus_allocates_nothing()
    {
        // The window's input is always written down for F9; keys walk the focus over a few buttons.
        var source = new ScriptedInput
        {
            OnPoll = static (frame, n) =>
            {
                frame.SetFinger(1, n % 7 < 4, new Vector2(100 + n % 50, 300));
                // A key is held for one poll in five, so each press is followed by a release and
                // counts as new. Tab and Down swap every 10 polls.
                frame.SetKey(n % 20 < 10 ? Key.Tab : Key.Down, n % 5 == 0);
                frame.Acceleration = new Vector3(n % 30 < 15 ? 0.5f : -0.5f, 0f, 0f);
            },
        };
        // The recorder sits between the scripted source and the host, so the host's input passes
        // through it and the cost of recording falls inside the measured frames.
        var recorder = new InputRecorder(source, 540, 960);
        using var host = new Host(new HostOptions { Input = recorder });
        host.CreateEmptyScene("Test");
        recorder.Attach(host);
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        for (var i = 0; i < 6; i++)
        {
            var obj = new GameObject("b" + i);
            obj.transform.SetParent(canvas.transform);
            // Integer division gives two columns and three rows: i = 5 lands at x 290, y 340.
            obj.AddComponent<Button>().SetRect(40 + i % 2 * 250, 100 + i / 2 * 120, 200, 80);
        }

        // Past the ring's minute, so old frames leave it as new ones come.
        host.Steps(InputRecorder.RingFrames + 200);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Steps(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without a visible ring and a focused button the keys would have done nothing, and zero
        // bytes would prove little.
        Assert.True(host.Focus.RingVisible && host.Focus.Focused != null, "the focus should be walking");
        Assert.Equal(0, allocated);
    }
}
