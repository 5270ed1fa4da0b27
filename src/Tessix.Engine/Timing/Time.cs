/*
 * Forwards each property to the clock of the current host, looked up again on every access, so the
 * values follow whichever host is current. Only TimeScale can be set here, and it changes that
 * host's clock.
 */
namespace Tessix.Engine;

/// <summary>The current host's time, for components.</summary>
public static class Time
{
    private static FrameClock Clock => EngineHost.Current.Time;

    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float FixedDeltaTime => Clock.FixedDeltaTime;

    public static float TimeSinceStart => Clock.Time;

    public static float UnscaledTime => Clock.UnscaledTime;

    public static float FixedTime => Clock.FixedTime;

    public static int FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
