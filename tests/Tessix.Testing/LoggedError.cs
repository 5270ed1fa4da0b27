namespace Tessix.Testing;

/// <summary>An error one of a rig's hosts logged.</summary>
public sealed record LoggedError(string Host, string Text)
{
    public override string ToString() => $"[{Host}] {Text}";
}
