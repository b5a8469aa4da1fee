/*
 * Guards the frame loop against garbage: 500 spinning objects run for 100 frames and the thread
 * may not allocate a single byte.
 */
namespace Vanebow.Engine.Tests;

public class FrameAllocationTest
{
    private sealed class Spinner : Behaviour
    {
        private float _angle;

        protected override void Update()
        {
            _angle += 90f * Time.deltaTime;
            transform.localRotation = Quat.Euler(0f, _angle, 0f);
            _ = transform.position;
        }

        protected override void LateUpdate() => _angle %= 360f;
    }

    [Fact]
    public void SteadyStateFrameAllocatesNothing()
    {
        using var h = new TestHost();
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject("o" + i);
            go.AddComponent<Spinner>();
        }
        // Warm-up frames, so that one-time work such as compiling methods and growing lists falls
        // before the first reading.
        h.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
