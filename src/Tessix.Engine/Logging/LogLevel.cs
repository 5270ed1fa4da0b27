/*
 * Grades entries; LogBuffer echoes Info to standard output, others to standard error.
 */
namespace Tessix.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
