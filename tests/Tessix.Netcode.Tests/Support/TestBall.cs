using System.Numerics;
using Tessix.Engine;

namespace Tessix.Netcode.Tests.Support;

public enum BallColour
{
    Red = 0,
    Blue = 1,
}

/// <summary>A networked test component: records what reaches it, streams its position, and has remote calls of several shapes.</summary>
public sealed class TestBall : Behaviour, INetworkInstantiated, INetworkObserved
{
    public const string Template = "Ball";

    public List<string> Calls { get; } = new();

    public Vector3 Position { get; set; }

    public static void Register(EngineHost host) =>
        host.Templates.Register(Template, obj =>
        {
            var view = obj.AddComponent<NetworkView>();
            var ball = obj.AddComponent<TestBall>();
            view.ObservedComponents.Add(ball);
        });

    public void OnNetworkInstantiate(NetworkMessageInfo info) =>
        Calls.Add($"instantiated by {info.SenderActor} with {string.Join(",", info.View!.InstantiationData ?? [])}");

    public void OnSerializeNetworkView(NetworkStream stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(Position);
        }
        else
        {
            Position = (Vector3)stream.ReceiveNext()!;
        }
    }

    protected override void Start() => Calls.Add("start");

    public void RpcHit(int amount, float force, BallColour colour) => Calls.Add($"hit {amount} {force} {colour}");

    public void RpcFrom(string text, NetworkMessageInfo info) => Calls.Add($"from {info.SenderActor}: {text}");

    public void RpcRecord(object[] record) => Calls.Add($"record of {record.Length}: {string.Join(",", record)}");

    /// <summary>The infos <see cref="RpcPose"/> was given, as a handler that keeps them would.</summary>
    public List<NetworkMessageInfo> KeptInfos { get; } = new();

    public void RpcPose(float pitch, float yaw, NetworkMessageInfo info)
    {
        Calls.Add($"pose {pitch} {yaw} from {info.SenderActor}");
        KeptInfos.Add(info);
    }

    public void RpcThrow(float pitch, float yaw) => throw new InvalidOperationException($"thrown at {pitch}");

    /// <summary>A helper of the ball's own, not a remote call: no peer may reach it by name.</summary>
    public void Record(string text) => Calls.Add($"record {text}");
}
