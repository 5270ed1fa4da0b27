namespace Tessix.Testing;

/// <summary>Thrown when a rig closes and a host logged an error the test did not declare with <see cref="Rig.ExpectError"/>.</summary>
public sealed class UnexpectedErrorException(IReadOnlyList<LoggedError> errors)
    : Exception($"Unexpected errors were logged:\n{string.Join("\n", errors)}")
{
    public IReadOnlyList<LoggedError> Errors { get; } = errors;
}
