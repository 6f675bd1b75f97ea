using System.Collections;
using System.Numerics;

namespace MoonLeap.Engine.Tests;

public sealed class SteadyFrameTests
{
    private sealed class Mover : Behaviour
    {
        private static readonly WaitForSeconds s_wait = new(0.25f);
        public int Heard;

        protected override void Start() => StartCoroutine(InstanceId % 2 == 0 ? Frames() : Seconds());

        protected internal override void Update()
        {
            var p = transform.position;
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

        host.Steps(300);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Steps(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        for (var i = 0; i < host.ActiveScene!.ObjectCount; i++)
        {
            heard += host.ActiveScene.GetObject(i).GetComponent<Mover>()?.Heard ?? 0;
        }

        Assert.True(heard > 0 && clicks > 0 && host.RoutineCount == 60, "the frame should exercise contacts, clicks and routines");
        Assert.Equal(0, allocated);
    }
}
