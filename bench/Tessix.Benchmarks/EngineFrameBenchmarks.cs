using BenchmarkDotNet.Attributes;
using Tessix.Engine;

namespace Tessix.Benchmarks;

/// <summary>
/// The cost of the engine's frame: an empty headless host, and one with many objects that each carry one
/// updating behaviour. The memory diagnoser shows whether a steady-state frame allocates.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private EngineHost emptyHost = null!;
    private EngineHost busyHost = null!;

    [Params(10_000)]
    public int ObjectCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        emptyHost = NewHost("empty");
        busyHost = NewHost("busy");
        using (busyHost.Enter())
        {
            for (var i = 0; i < ObjectCount; i++)
                new SceneObject($"spinner {i}").AddComponent<Spinner>();
        }
        // Warm up: start steps run and lists settle before measuring.
        for (var i = 0; i < 3; i++)
        {
            emptyHost.Step(1f / 60f);
            busyHost.Step(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        emptyHost.Dispose();
        busyHost.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyHostFrame() => emptyHost.Step(1f / 60f);

    [Benchmark]
    public void BusyHostFrame() => busyHost.Step(1f / 60f);

    private static EngineHost NewHost(string name) => new(new HostOptions
    {
        Name = name,
        RandomSeed = 1,
        PreferencesPath = Path.Combine(Path.GetTempPath(), $"tessix-bench-{Guid.NewGuid()}.json"),
    });

    private sealed class Spinner : Behaviour
    {
        private float angle;

        protected override void Update()
        {
            angle += 90f * Time.DeltaTime;
            Transform.LocalRotation = Rotation.Euler(0f, angle, 0f);
        }
    }
}
