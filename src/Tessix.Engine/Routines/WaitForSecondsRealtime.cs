namespace Tessix.Engine;

/// <summary>Resumes a routine once this much unscaled time has passed.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
