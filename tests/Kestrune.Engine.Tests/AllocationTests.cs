using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class AllocationTests
{
    sealed class Spinner : Script
    {
        protected internal override void OnUpdate() => Transform.Rotate(new System.Numerics.Vector3(0, 1, 0));
    }

    [Fact]
    public void Quiet_frames_allocate_nothing_once_warmed_up()
    {
        var rt = new Runtime();
        for (int i = 0; i < 50; i++) rt.CreateObject("spinner" + i).AddComponent<Spinner>();
        var step = new FrameStepper(rt);
        step.Frames(300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        step.Frames(600);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600;
        Assert.Equal(0, perFrame);
    }
}
