namespace Tessix.Engine;

/// <summary>One host's time. Values change only between frames and between fixed steps.</summary>
public sealed class FrameClock
{
    /// <summary>The longest frame the simulation takes in one go; a longer stall is cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float FixedDeltaTime { get; set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds since the host started, at the start of this frame.</summary>
    public float Time { get; private set; }

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : frameDelta;

    public float UnscaledTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled time of the current (or last) fixed step.</summary>
    public float FixedTime { get; private set; }

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; private set; }

    private float frameDelta;
    private float fixedAccumulator;

    internal FrameClock(float fixedDeltaTime) => FixedDeltaTime = fixedDeltaTime;

    internal void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f)
            unscaledDelta = 0f;
        unscaledDelta = MathF.Min(unscaledDelta, MaximumDeltaTime);
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        frameDelta = unscaledDelta * TimeScale;
        Time += frameDelta;
        fixedAccumulator += frameDelta;
    }

    /// <summary>True while another fixed step is due; advances fixed time by one step.</summary>
    internal bool TryBeginFixedStep()
    {
        if (FixedDeltaTime <= 0f || fixedAccumulator < FixedDeltaTime)
            return false;
        fixedAccumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;

    internal void EndFrame() => FrameCount++;
}
