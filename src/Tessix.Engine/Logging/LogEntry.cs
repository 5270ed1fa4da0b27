/*
 * Pairs a message and its level with the frame read on writing.
 */
namespace Tessix.Engine;

public readonly record struct LogEntry(LogLevel Level, string Text, int Frame);
