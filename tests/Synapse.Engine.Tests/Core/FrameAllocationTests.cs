/*
 * Measures the managed memory that running frames allocate once a busy screen has settled, and
 * expects exactly zero. The screen mixes rotation, toggled children, animation, collision, waiting
 * routines and repeated calls. Warm-up frames run first, then the measured ones. The counters are
 * checked last, because a zero would prove little if the work had not run.
 */
using System.Collections;
using System.Numerics;
using static Synapse.Engine.Tests.TestKit;

namespace Synapse.Engine.Tests.Core;

public class FrameAllocationTests
{
    private sealed class Spinner : Behaviour
    {
        protected internal override void Update(float deltaTime) => Owner.Rotation += 90f * deltaTime;
    }

    /// <summary>Shows and hides its element's children on alternate frames.</summary>
    private sealed class Blinker : Behaviour
    {
        protected internal override void Update(float deltaTime)
        {
            foreach (var child in Owner.Children) child.SetActive(!child.ActiveSelf);
        }
    }

    /// <summary>Slides its element back and forth inside a zone and counts contacts.</summary>
    private sealed class Shuttle : Behaviour
    {
        private float m_time;
        public int Contacts;

        protected internal override void Update(float deltaTime)
        {
            m_time += deltaTime;
            // Swings at most 40 units either way, so the 50 wide box stays inside the 400 wide
            // zone and enters it just once.
            Owner.Position = new Vector2(MathF.Sin(m_time) * 40f, 0f);
        }

        protected internal override void OnTriggerEnter(Collider2D own, Collider2D other) => Contacts++;
    }

    /// <summary>Asks for a call of itself again and again, a tenth of a second apart, with one delegate.</summary>
    private sealed class Repeater : Behaviour
    {
        private Action? m_again;
        public int Calls;

        protected override void Start() => Again();

        private void Again()
        {
            Calls++;
            // The delegate is made on the first call and kept. Passing the method itself each time
            // would create a new delegate per call and break the zero this test expects.
            Invoke("Again", m_again ??= Again, 0.1f);
        }
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        var gate = false;
        var ticks = 0;
        Shuttle shuttle = null!;
        Repeater repeater = null!;
        IEnumerator Ticking()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        var host = Open(root =>
        {
            for (var i = 0; i < 20; i++) root.Place($"Spinner{i}", 50 * i, 100, 40, 40).Add(new Spinner());
            for (var i = 0; i < 5; i++)
            {
                root.Place($"Tile{i}", 100 + 150 * i, 600, 100, 100).Add(new Animator())
                    .WhileFlag("isSelected", (float t, ref AnimPose p) => p.Scale *= 1f + 0.1f * MathF.Sin(t))
                    .Clip("Pulse", 0.5f, (float t, ref AnimPose p) => p.Glow = t, loop: true);
            }
            var lamp = root.Place("Lamp", 540, 1600, 100, 100);
            lamp.Add(new Blinker());
            for (var i = 0; i < 3; i++) lamp.AddChild($"Bulb{i}").Add(new Spinner());
            var zone = root.Place("Zone", 540, 1200, 400, 200);
            zone.Add(new Collider2D());
            var box = zone.AddChild("Box");
            box.Size = new Vector2(50, 50);
            box.Add(new Collider2D { Moving = true });
            shuttle = box.Add(new Shuttle());
            var waiter = root.AddChild("Waiter").AddProbe(new Journal());
            // This wait, the closed gate below and the call in 1000 s stay pending for the whole
            // run, so the cost of keeping them waiting is measured too.
            waiter.StartRoutine(Steps(Wait.Seconds(1000f)));
            waiter.StartRoutine(Steps(Wait.Until(() => gate)));
            waiter.StartRoutine(Ticking());
            waiter.Invoke("Later", () => { }, 1000f);
            repeater = root.AddChild("Repeater").Add(new Repeater());
        });
        for (var i = 0; i < 5; i++)
        {
            var animator = host.Get($"Tile{i}").Require<Animator>();
            animator.SetBool("isSelected", true);
            animator.Play("Pulse");
        }
        // Lets one-time allocations, such as the repeater's delegate, happen before the count
        // starts.
        host.Frames(120);

        // Counts this thread only, so tests running in parallel on others do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 120 + 300 frames, plus one further tick of the routine.
        Assert.Equal(421, ticks);
        Assert.Equal(1, shuttle.Contacts);
        // At 60 frames a second the run lasts about 7 s, which makes some 70 calls; the range
        // allows for each delay being rounded to whole frames.
        Assert.InRange(repeater.Calls, 60, 80);
    }
}
