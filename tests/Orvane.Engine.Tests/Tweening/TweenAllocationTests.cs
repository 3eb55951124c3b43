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
        f.Step(0.016f, 10);

        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(0.016f, 200);
        var after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(201, f.Tweens.ActiveCount);
        Assert.Equal(0, after - before);
    }
}
