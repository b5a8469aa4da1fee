/*
 * Times one step of a host whose scene holds 500 objects, each turning itself in its own Update.
 * Setup registers the scene builder, loads it and runs ten frames, so start-up work stays out of
 * the measurement.
 */
using BenchmarkDotNet.Attributes;
using Vanebow.Engine.Hosting;

namespace Vanebow.Benchmarks;

/// <summary>Cost of one headless frame of a scene with 500 objects that each have an Update.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private GameHost _host = null!;

    private sealed class Spinner : Behaviour
    {
        private float _angle;

        protected override void Update()
        {
            // At the fixed step of 1/60 s this adds 1.5 degrees a frame.
            _angle += 90f * Time.deltaTime;
            transform.localRotation = Quat.Euler(0f, _angle, 0f);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        GameHost.ResetEngine();
        Debug.ConsoleEnabled = false;
        _host = new GameHost(new ScriptedInput(), headless: true);
        SceneManager.Register("bench", static () =>
        {
            for (int i = 0; i < 500; i++)
            {
                var go = new GameObject("o" + i);
                // Integer division makes a grid of 25 by 20: object 26 stands at (1, 0, 1).
                go.transform.position = new Vector3(i % 25, 0, i / 25);
                go.AddComponent<Spinner>();
            }
        });
        SceneManager.LoadSceneImmediate("bench");
        for (int i = 0; i < 10; i++) _host.Step(1f / 60f);
    }

    [Benchmark]
    public void OneFrame500Objects() => _host.Step(1f / 60f);
}
