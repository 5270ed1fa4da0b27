namespace Tessix.Testing;

/// <summary>
/// What a <see cref="LinkProxy"/> does to the datagrams it carries, each way on its own: the share it loses, the
/// frames each one waits, and up to how many frames more a datagram may wait at random, so that some overtake others.
/// </summary>
public sealed record LinkConditions
{
    /// <summary>A link that carries everything at once.</summary>
    public static readonly LinkConditions Clean = new();

    /// <summary>Share of datagrams lost, from 0 to 1.</summary>
    public double LossShare { get; init; }

    /// <summary>Frames of the rig (<see cref="Rig.FrameSeconds"/> each) that a datagram spends on the way.</summary>
    public int DelayFrames { get; init; }

    /// <summary>Extra frames, drawn evenly from 0 to this, added to each datagram's delay: datagrams arrive out of order.</summary>
    public int JitterFrames { get; init; }

    /// <summary>A loss share and a delay in milliseconds each way, the delay rounded to whole frames of the rig.</summary>
    public static LinkConditions Lossy(double lossShare, int delayMilliseconds, int jitterFrames = 0) => new()
    {
        LossShare = lossShare,
        DelayFrames = (int)Math.Round(delayMilliseconds / 1000.0 / Rig.FrameSeconds),
        JitterFrames = jitterFrames,
    };
}
