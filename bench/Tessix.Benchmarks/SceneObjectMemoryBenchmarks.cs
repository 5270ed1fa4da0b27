using BenchmarkDotNet.Attributes;
using Tessix.Engine;

namespace Tessix.Benchmarks;

/// <summary>
/// What one scene object with one behaviour costs in memory: allocated bytes per operation divided by
/// <see cref="Count"/> is the footprint of one object (its transform and component included).
/// </summary>
[MemoryDiagnoser]
public class SceneObjectMemoryBenchmarks
{
    private EngineHost host = null!;

    public const int Count = 1000;

    [IterationSetup]
    public void Setup() => host = new EngineHost(new HostOptions
    {
        Name = "memory",
        PreferencesPath = Path.Combine(Path.GetTempPath(), $"tessix-bench-{Guid.NewGuid()}.json"),
    });

    [IterationCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = Count)]
    public void CreateObjectWithBehaviour()
    {
        for (var i = 0; i < Count; i++)
            new SceneObject(host, "object").AddComponent<Idle>();
    }

    private sealed class Idle : Behaviour
    {
        protected override void Update()
        {
        }
    }
}
