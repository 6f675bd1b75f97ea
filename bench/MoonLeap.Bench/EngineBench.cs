using System.Collections;
using System.Diagnostics;
using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Bench;

/// <summary>
/// Engine frame cost: a scene of 500 active objects with behaviours (moving every frame), 500 colliders
/// whose pairs keep touching and separating, routines waiting frames and seconds, a canvas under a
/// held finger. After a warm-up of at least <see cref="WarmupFrames"/> frames and
/// <see cref="WarmUp.MinimumTime"/>, prints the median, 99th percentile and worst frame time, and the bytes
/// allocated per steady frame. The template-copy figure times a copy as the course builder makes one: the copy,
/// its wake-up, its first frame and its destruction at the end of that frame.
/// </summary>
internal static class EngineBench
{
    private const int Objects = 500;
    private const int WarmupFrames = 15_000;

    /// <summary>Frames the measured scene runs before the figures: its routines and pairs have reached their rhythm.</summary>
    private const int SettleFrames = 3000;
    private const int MeasuredFrames = 6000;

    private static readonly Action s_onClick = static () => s_clicks++;
    private static int s_clicks;

    private sealed class Drifter : Behaviour
    {
        private static readonly WaitForSeconds s_half = new(0.5f);
        public float Phase;
        public float Speed;
        public int Contacts;
        public int Ticks;

        protected override void Start() => StartCoroutine((int)Phase % 2 == 0 ? Tick() : Pulse());

        protected internal override void Update()
        {
            Phase += Speed * GameTime.deltaTime;
            var p = transform.position;
            transform.position = new Vector3(p.X + MathF.Cos(Phase) * 0.05f, p.Y + MathF.Sin(Phase) * 0.05f, 0);
            if (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began)
            {
                Ticks++;
            }
        }

        protected internal override void OnCollisionEnter(Collision collision) => Contacts++;

        protected internal override void OnTriggerEnter(Collider other) => Contacts++;

        private IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }

        private IEnumerator Pulse()
        {
            while (true)
            {
                Ticks++;
                yield return s_half;
            }
        }
    }

    public static void Run(TextWriter output)
    {
        // The code is warmed on a throwaway copy of the scene; the figures come from a fresh one run the same
        // fixed number of frames first, so every run times the same frames (the same clicks, the same contacts).
        using (var warm = BenchHost())
        {
            WarmUp.Run(warm.Step, WarmupFrames);
        }

        using var host = BenchHost();
        for (var i = 0; i < SettleFrames; i++)
        {
            host.Step();
        }

        var samples = new Samples(MeasuredFrames);
        s_clicks = 0;
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            samples.Add(Samples.Microseconds(Stopwatch.GetTimestamp() - t0));
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        output.WriteLine($"engine.frame_us {samples.Median:F1} us");
        output.WriteLine($"engine.frame_p99_us {samples.P99:F1} us");
        output.WriteLine($"engine.frame_max_us {samples.Max:F1} us");
        output.WriteLine($"engine.frame_alloc_bytes {allocated / (double)MeasuredFrames:F1} bytes");
        output.WriteLine($"engine.routines {host.RoutineCount} count");
        output.WriteLine($"engine.clicks_measured {s_clicks} count");
        output.WriteLine($"engine.contacts_touching {host.Contacts.TouchingCount} pairs");

        RunCrowd(output, "course", 20f, 2000f);
        RunCrowd(output, "field", 200f, 200f);
        RunCopies(output);
    }

    private static Host BenchHost()
    {
        var input = new ScriptedInput();
        var host = new Host(new HostOptions { Seed = 1, Input = input });
        host.RegisterScene("Bench", BuildScene);
        host.LoadSceneNow("Bench");

        // A finger that goes down, drags and lifts every second: input, UI hover and press all work.
        input.OnPoll = static (frame, n) =>
        {
            if (n % 60 < 40)
            {
                frame.SetFinger(0, true, new Vector2(100 + n % 60, 300));
            }

            frame.PointerPosition = new Vector2(270, 480);
        };

        return host;
    }

    private static void BuildScene(Scene scene)
    {
        new GameObject("camera").AddComponent<Camera>().orthographicSize = 20f;
        var random = new GameRandom(5);
        for (var i = 0; i < Objects; i++)
        {
            var obj = new GameObject("o" + i, i % 5 == 0 ? "Target" : "Finish");
            obj.transform.position = new Vector3(random.Range(-40f, 40f), random.Range(-40f, 40f), 0);
            var d = obj.AddComponent<Drifter>();
            d.Phase = i;
            d.Speed = random.Range(0.5f, 3f);
            var c = obj.AddComponent<CircleCollider>();
            c.radius = random.Range(0.4f, 1.2f);
            c.isTrigger = i % 3 == 0;
            if (i % 2 == 0)
            {
                obj.AddComponent<RigidBody>();
            }

            obj.AddComponent<SpriteRenderer>();
        }

        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        for (var i = 0; i < 12; i++)
        {
            var b = new GameObject("button" + i);
            b.transform.SetParent(canvas.transform);
            var button = b.AddComponent<Button>();
            button.SetRect(20 + i % 3 * 170, 100 + i / 3 * 180, 150, 80);
            button.onClick.AddListener(s_onClick);
            var label = new GameObject("label");
            label.transform.SetParent(b.transform);
            label.AddComponent<Text>().text = "Play";
        }
    }

    // 2,000 colliders, on a tall course as the game lays them out and on an open square field:
    // the broad phase keeps a frame cheap.
    private static void RunCrowd(TextWriter output, string name, float width, float height)
    {
        using var host = new Host(new HostOptions { Seed = 2 });
        host.CreateEmptyScene("Crowd");
        var random = new GameRandom(9);
        for (var i = 0; i < 2000; i++)
        {
            var obj = new GameObject("c" + i);
            obj.transform.position = new Vector3(random.Range(-width / 2, width / 2), random.Range(0f, height), 0);
            obj.AddComponent<CircleCollider>().radius = 0.8f;
            if (i % 4 == 0)
            {
                obj.AddComponent<RigidBody>();
            }
        }

        WarmUp.Run(host.Step, 1000, TimeSpan.FromSeconds(1));

        const int frames = 2000;
        var samples = new Samples(frames);
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            samples.Add(Samples.Microseconds(Stopwatch.GetTimestamp() - t0));
        }

        output.WriteLine($"engine.colliders_2000_{name}_frame_us {samples.Median:F1} us");
    }

    // Copying a moon template with four child enemies, as the course builder does: the copy is switched on
    // (its behaviours wake and start their routines), lives one frame and is destroyed at that frame's end.
    // A batch of copies shares its frame; the same frame without copies is timed too and taken off.
    private static void RunCopies(TextWriter output)
    {
        using var host = new Host(new HostOptions { Seed = 3 });
        host.CreateEmptyScene("Copies");
        var template = new GameObject("moon", "Finish");
        template.AddComponent<CircleCollider>().radius = 2.5f;
        template.AddComponent<SpriteRenderer>();
        for (var i = 0; i < 4; i++)
        {
            var e = new GameObject("enemy" + i, "Target");
            e.transform.SetParent(template.transform);
            e.AddComponent<Drifter>();
            e.AddComponent<CircleCollider>();
        }

        template.SetActive(false);
        const int batch = 10;
        const int batches = 400;
        var copies = new GameObject[batch];
        void Batch()
        {
            for (var i = 0; i < batch; i++)
            {
                copies[i] = GameObject.Instantiate(template, new Vector3(0, i * 26.5f, 0));
                copies[i].SetActive(true);
            }

            host.Step();
            for (var i = 0; i < batch; i++)
            {
                GameObject.Destroy(copies[i]);
            }

            host.Step();
        }

        void Empty()
        {
            host.Step();
            host.Step();
        }

        WarmUp.Run(Batch, 500, TimeSpan.FromSeconds(1));
        var withCopies = new Samples(batches);
        var without = new Samples(batches);
        long bytes = 0;
        for (var i = 0; i < batches; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            Empty();
            without.Add(Samples.Microseconds(Stopwatch.GetTimestamp() - t0));
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            t0 = Stopwatch.GetTimestamp();
            Batch();
            withCopies.Add(Samples.Microseconds(Stopwatch.GetTimestamp() - t0));
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }

        output.WriteLine($"engine.instantiate_moon_us {(withCopies.Median - without.Median) / batch:F1} us");
        output.WriteLine($"engine.instantiate_moon_alloc_bytes {bytes / (double)(batches * batch):F0} bytes");
        output.WriteLine($"engine.objects_left {host.ActiveScene!.ObjectCount} objects");
    }
}
