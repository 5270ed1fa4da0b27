namespace Tessix.Rooms.Client;

/// <summary>Streamed state of an observed object; the span is valid only during the call.</summary>
public delegate void StreamHandler(int senderActor, int viewId, ReadOnlySpan<byte> state);
