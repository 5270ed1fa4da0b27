/*
 * Wraps an EngineHost for tests, which advance it frame by frame through Step and dispose it at
 * the end.
 */
namespace Tessix.Engine.Tests;

/// <summary>A headless host with its own preferences file, seeded, for one test.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(string name = "test", string? preferencesPath = null)
    {
        // Tests that need a restart pass the same path twice; others get a unique file.
        PreferencesPath = preferencesPath ?? Path.Combine(Path.GetTempPath(), "tessix-tests", Guid.NewGuid() + ".json");
        Host = new EngineHost(new HostOptions { Name = name, PreferencesPath = PreferencesPath, RandomSeed = 1234 });
    }

    public EngineHost Host { get; }

    public string PreferencesPath { get; }

    public void Step(int frames = 1, float deltaTime = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
            Host.Step(deltaTime);
    }

    public void Dispose() => Host.Dispose();
}
