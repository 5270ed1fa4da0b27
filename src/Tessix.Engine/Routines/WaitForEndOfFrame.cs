namespace Tessix.Engine;

/// <summary>Resumes a routine at the end of the current frame, after drawing and before destructions.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>One shared instance; it carries no state.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}
