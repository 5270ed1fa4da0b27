using Tessix.Testing;

namespace Tessix.Rooms.Tests.Support;

public static class RawClientRigExtensions
{
    /// <summary>A rule-breaking connection, connected with the right version and serviced with the rig.</summary>
    public static RawClient AddRawClient(this RoomRig rig)
    {
        var raw = new RawClient();
        rig.Attach(raw.Service, raw);
        raw.Connect(rig.Server.Port, RoomRig.Version);
        rig.StepUntil(() => raw.IsConnected, "raw client connects");
        return raw;
    }
}
