namespace Tessix.Rooms.LoadGen;

/// <summary>How the participants' send times fall against each other.</summary>
internal enum SendPhases
{
    /// <summary>
    /// The relay anchor's shape: each participant sends its first stream update and remote call at its first tick and
    /// keeps that beat for the run (the anchor draws random phases as its clients are made, but its setup outlasts
    /// every one of them). A room's six participants, all in one load thread, send within the same pass.
    /// </summary>
    InStep,

    /// <summary>Random phases counted from each participant's first tick, so a room's traffic is spread over the period.</summary>
    Spread,
}
