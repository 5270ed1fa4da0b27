namespace TessixLobby.Core;

/// <summary>The headset platform a build is set up for; fixed for the whole run.</summary>
public enum VRPlatform
{
    Oculus = 0,
    GoogleVR = 1,
}
