namespace Tessix.Headset;

/// <summary>A user of the platform service; <see cref="Id"/> is the name the user goes by there.</summary>
public sealed record PlatformUser(string Id);
