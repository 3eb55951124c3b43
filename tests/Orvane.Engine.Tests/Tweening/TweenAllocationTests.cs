/*
 * Measures the bytes allocated on the current thread while frames run, and requires zero once
 * everything is warm. One test keeps a fixed set of long tweens running; the other lets EventMaker
 * start new tweens, a sequence, a routine and a delayed call from Update. Both step some frames
 * before measuring, so that first-use costs and the growth of pools fall outside the count.
 */
namespace Orvane.Engine.Tests.Tweening;

public sealed class TweenAllocationTests
{
    [Fact]
    public void Two_hundred_running_tweens_allocate_nothing_per_frame()
    {
        var f = new TweenFixture();
        for (var i = 0; i < 50; i++)
        {
            var t = new GameObject(f.World, "o" + i).Transform;
            t.MoveTo(new Vector3(i, 0, 0), 100f);
            t.JumpTo(new Vector3(0, 0, i), 2f, 3, 100f).SetTarget(t.GameObject);
            t.RotateTo(new Vector3(0, 180, 0), 100f).SetEase(Ease.InOutCubic);
            t.ShakeScale(100f, 0.3f);
        }

        var value = 0f;
        var seq = f.Tweens.Sequence();
        seq.Append(f.Tweens.To(() => value, v => value = v, 1f, 100f)).AppendCallback(() => value = 0f);
        // These 10 frames and the 200 measured ones cover 3.36 seconds, far short of the 100
        // second tweens, so nothing ends during the measurement.
        f.Step(0.016f, 10);

        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(0.016f, 200);
        var after = GC.GetAllocatedBytesForCurrentThread();
        // Four tweens on each of 50 objects make 200, and the sequence adds one; the tween inside
        // it is not counted separately.
        Assert.Equal(201, f.Tweens.ActiveCount);
        Assert.Equal(0, after - before);
    }

    [Fact]
    public void Tweens_sequences_routines_and_delayed_calls_made_per_event_allocate_nothing_once_warm()
    {
        var f = new TweenFixture();
        f.Tweens.SetCapacity(100, 10);
        var maker = f.Object.AddComponent<EventMaker>();
        f.Step(0.016f, 120);
        // Allocated before the loop, so the array itself does not enter the figures.
        var perFrame = new long[300];
        for (var i = 0; i < perFrame.Length; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            f.Step(0.016f);
            perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Every frame starts and ends tweens, a sequence and a delayed call, every other frame a routine: pools, not the heap, serve them.
        Assert.True(maker.Completed > 500 && maker.RoutinesDone > 100 && maker.Called > 250, $"{maker.Completed} tweens, {maker.RoutinesDone} routines, {maker.Called} calls");
        // Each frame is checked by itself, so a failure shows the size of a single frame's
        // allocation.
        Assert.All(perFrame, b => Assert.Equal(0, b));
    }

    private sealed class EventMaker : Behaviour
    {
        private readonly Action _done;
        private readonly Wait _wait;

        public EventMaker()
        {
            // The delegate is made once and kept, because a lambda capturing this object inside
            // Update would allocate on every frame.
            _done = () => Completed++;
            _wait = new Wait(this);
        }

        public int Completed { get; private set; }
        public int RoutinesDone { get; set; }
        public int Called { get; private set; }

        public void Call() => Called++;

        protected internal override void Update()
        {
            Transform.MoveTo(new Vector3(World.Time.FrameCount % 7, 0, 0), 0.05f).SetEase(Ease.OutBack).OnComplete(_done);
            Transform.ShakeScale(0.05f, 0.2f);
            Tweens.For(World).Sequence().Append(Transform.RotateTo(new Vector3(0, 90, 0), 0.03f)).AppendCallback(_done);
            // Restarting only when the body is free avoids asking for a copy, which would be a new
            // object.
            if (!_wait.IsRunning)
                StartRoutine(_wait.Restart());
            Invoke(nameof(Call), 0f);
        }

        private sealed class Wait(EventMaker host) : RoutineBody
        {
            private readonly WaitForSeconds _seconds = new(0.02f);

            /// <summary>
            /// The first call sees state 0 and waits 0.02 seconds on the one shared wait object;
            /// the second counts the routine and ends it. That wait is longer than a 0.016 frame,
            /// so a run spans more than one frame.
            /// </summary>
            protected override bool Step(ref int state, out object? wait)
            {
                wait = _seconds;
                if (state++ == 0)
                    return true;
                host.RoutinesDone++;
                return false;
            }
        }
    }
}
