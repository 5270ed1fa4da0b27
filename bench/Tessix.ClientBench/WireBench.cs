using System.Diagnostics;
using System.Globalization;
using Tessix.Netcode;
using Tessix.Rooms.Protocol;
using Tessix.Testing;
using static Tessix.Testing.GameRig;

namespace Tessix.ClientBench;

/// <summary>
/// Downstream of a client in a six-participant online match: the real room server on loopback, a master game
/// whose room bots fill up to six, and a guest game whose received bytes (UDP payload at the transport, its
/// headers included) are counted over real-time frames after the match has settled.
/// </summary>
internal static class WireBench
{
    // IPv4 and UDP headers, which the transport's count leaves out.
    private const int IpUdpHeaderBytes = 28;

    public static void Run(int seconds, bool fire)
    {
        using var rig = new GameRig();
        var master = rig.AddGame("master", "Master");
        var guest = rig.AddGame("guest", "Guest");
        rig.MeetInLobby(master, guest);
        In(master, () => Model(master).ToggleSpawnBots(true));
        rig.StepUntil(() => Model(guest).MatchSettings.SpawnBots, "the guest sees bots switched on");
        Click(master, "BtnJoin");
        Click(guest, "BtnJoin");
        rig.StepUntil(() => MatchSetup.Players(guest).Count(p => p.ArenaPlayer is not null) >= 6, "the guest shows six bodies", timeoutSeconds: 60);
        MatchSetup.ArmBots(rig, master, fire);
        rig.Steps(600);

        var client = guest.GetSystem<NetworkSystem>()!.Client;
        var masterClient = master.GetSystem<NetworkSystem>()!.Client;
        var (bytes, packets, masterBytes) = (client.BytesReceived, client.PacketsReceived, masterClient.BytesReceived);
        var calls = new Dictionary<string, (int Count, long ArgumentBytes)>();
        var sizer = new PacketWriter();
        client.RemoteCallReceived += call =>
        {
            if (call.SenderActor == client.LocalParticipant.ActorNumber)
                return;
            sizer.Reset();
            sizer.WriteValue(call.Arguments, client.CustomTypes);
            var (count, argumentBytes) = calls.GetValueOrDefault(call.Method);
            calls[call.Method] = (count + 1, argumentBytes + sizer.Length);
        };
        var kinds = Enum.GetValues<EventCode>();
        var byKind = kinds.Select(client.MessageBytesReceived).ToArray();
        // Paced to the wall clock, as a game runs: the transport's own timers (acknowledgements, pings, merging of
        // small messages) then act as they do in play.
        var wall = Stopwatch.StartNew();
        var frames = seconds * 60;
        for (var frame = 1; frame <= frames; frame++)
        {
            rig.Step();
            var due = TimeSpan.FromSeconds(frame * (double)Rig.FrameSeconds) - wall.Elapsed;
            if (due > TimeSpan.Zero)
                Thread.Sleep(due);
        }
        wall.Stop();
        bytes = client.BytesReceived - bytes;
        packets = client.PacketsReceived - packets;
        masterBytes = masterClient.BytesReceived - masterBytes;
        var shares = kinds.Select((kind, i) => (kind, kbit: (client.MessageBytesReceived(kind) - byKind[i]) * 8 / 1000.0 / seconds))
            .Where(s => s.kbit > 0).OrderByDescending(s => s.kbit).Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.kind}={s.kbit:F1}"));
        var bodies = MatchSetup.Players(guest).Count(p => p.ArenaPlayer is not null);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"wire fire={fire} guest bodies={bodies} simulated-s={seconds} wall-s={wall.Elapsed.TotalSeconds:F1} packets/s={packets / (double)seconds:F1} " +
            $"payload kbit/s={bytes * 8 / 1000.0 / seconds:F1} with-ip-udp kbit/s={(bytes + packets * IpUdpHeaderBytes) * 8 / 1000.0 / seconds:F1} master-down kbit/s={masterBytes * 8 / 1000.0 / seconds:F1}"));
        Console.WriteLine("wire guest messages kbit/s: " + string.Join(" ", shares));
        Console.WriteLine("wire guest remote calls per s (argument bytes each): " + string.Join(" ", calls.OrderByDescending(c => c.Value.Count * c.Value.ArgumentBytes)
            .Select(c => string.Create(CultureInfo.InvariantCulture, $"{c.Key}={c.Value.Count / (double)seconds:F1}({c.Value.ArgumentBytes / c.Value.Count})"))));
    }
}
