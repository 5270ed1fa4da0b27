namespace Tessix.Rooms.LoadGen;

/// <summary>How the participants' send times fall against each other.</summary>
internal enum SendPhases
{
    /// <summary>
    /// The relay anchor's shape: each participant's random phases count from the moment it is made. Setting up takes
    /// longer than a period of 20 updates a second, so every phase is past at the first tick: each participant sends
    /// its first stream update and remote call in its load thread's first pass and keeps that beat for the run, and
    /// a room's six participants, all in one load thread, send within the same pass. Phases longer than the setup
    /// (one update a second, the probes) stay random, as the anchor's do.
    /// </summary>
    InStep,

    /// <summary>Random phases counted from each participant's first tick, so a room's traffic is spread over the period.</summary>
    Spread,
}
