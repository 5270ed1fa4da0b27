/*
 * Checks that engine hosts in one process keep their values, clocks, random numbers and object
 * trees apart. The first test steps two hosts at different rates, then reads each side with
 * Get(host). CountingSingleton writes through Value instead, which means the current host, so the
 * result is right only if a host makes itself current while it runs its behaviours.
 */
namespace Tessix.Engine.Tests.Hosting;

public sealed class HostIsolationTests
{
    /// <summary>
    /// One static field holds a separate number for each host, each starting at 0.
    /// </summary>
    private static readonly HostLocal<int> counter = new();

    [Fact]
    public void Two_hosts_stepped_in_turn_keep_their_own_statics_time_and_objects()
    {
        using var a = new TestHost("a");
        using var b = new TestHost("b");
        // Enter makes the host current for the block, so the new object and the instance stored by
        // Awake belong to it.
        using (a.Host.Enter())
            new SceneObject("counter").AddComponent<CountingSingleton>();
        using (b.Host.Enter())
            new SceneObject("counter").AddComponent<CountingSingleton>();

        for (var i = 0; i < 5; i++)
        {
            a.Host.Step(0.1f);
            // True for i = 0, 2 and 4, so b takes three steps against five for a.
            if (i % 2 == 0)
                b.Host.Step(0.1f);
        }

        Assert.Equal(5, counter.Get(a.Host));
        Assert.Equal(3, counter.Get(b.Host));
        Assert.NotSame(CountingSingleton.Instance.Get(a.Host), CountingSingleton.Instance.Get(b.Host));
        Assert.Equal(a.Host, CountingSingleton.Instance.Get(a.Host)!.Host);
        Assert.Equal(5, a.Host.Time.FrameCount);
        Assert.Equal(3, b.Host.Time.FrameCount);
        Assert.Same(b.Host, EngineHost.Current); // the host stepped last is current
    }

    [Fact]
    public void Objects_cannot_be_parented_across_hosts()
    {
        using var a = new TestHost("a");
        using var b = new TestHost("b");
        // The host is named in the constructor, so neither object depends on which host is
        // current.
        var inA = new SceneObject(a.Host, "a");
        var inB = new SceneObject(b.Host, "b");
        Assert.Throws<InvalidOperationException>(() => inB.Transform.SetParent(inA.Transform));
    }

    [Fact]
    public void A_seeded_host_repeats_its_random_numbers()
    {
        using var a = new TestHost("a");
        using var b = new TestHost("b");
        // The test gives no seed itself: the two sequences match only because TestHost seeds both
        // hosts alike, whatever their names.
        var first = Enumerable.Range(0, 5).Select(_ => a.Host.Random.Range(0, 1000)).ToArray();
        var second = Enumerable.Range(0, 5).Select(_ => b.Host.Random.Range(0, 1000)).ToArray();
        Assert.Equal(first, second);
    }

    private sealed class CountingSingleton : Behaviour
    {
        public static readonly HostLocal<CountingSingleton?> Instance = new();

        protected override void Awake() => Instance.Value = this;

        protected override void Update() => counter.Value++;
    }
}
