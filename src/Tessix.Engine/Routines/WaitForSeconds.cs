namespace Tessix.Engine;

/// <summary>Resumes a routine once this much game (scaled) time has passed; an instance can be yielded again.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
