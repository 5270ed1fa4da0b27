using System.Numerics;
using System.Reflection;
using Tessix.Engine;
using Tessix.Rooms.Client;
using Tessix.Rooms.Protocol;

namespace Tessix.Netcode;

/// <summary>
/// Binds a room client to one host's scene objects: it services the client in the frame's receive phase (so every
/// callback, remote call and instantiation arrives on the frame), creates and destroys networked objects, routes
/// remote calls and streamed state to network views, follows the master's scene, and flushes at frame end.
/// </summary>
public sealed class NetworkSystem : IHostSystem
{
    private readonly EngineHost host;
    private readonly Dictionary<int, NetworkView> views = new();
    private readonly NetworkStream stream = new();
    private readonly ProtocolLimits limits = ProtocolLimits.Default;
    private float lastStreamTime = float.NegativeInfinity;
    private readonly Dictionary<int, SentState> lastSent = new();
    private readonly BoundArgumentPool boundArguments = new();
    private bool waitingForSceneLoad;
    private string? sceneLoading;

    public NetworkSystem(EngineHost host, RoomClient client)
    {
        this.host = host;
        Client = client;
        stream.Registry = client.CustomTypes;
        Network.Attach(host, this);
        host.AddSystem(this);
        client.Instantiated += OnInstantiated;
        client.Destroyed += OnDestroyed;
        client.RemoteCallReceived += OnRemoteCall;
        client.StreamReceived += OnStream;
        client.SceneChangeRequested += OnSceneChangeRequested;
        client.RoomJoined += OnRoomJoined;
        client.LeftRoom += RemoveInstantiatedObjects;
        client.Disconnected += (_, _) => RemoveInstantiatedObjects();
        client.Warning += text => host.Log.Write(LogLevel.Warning, text);
        host.Scenes.SceneLoaded += (_, _) => ResumeAfterSceneLoad();
    }

    public RoomClient Client { get; }

    /// <summary>Where "the best region" is: the server this host connects to; null when none is set.</summary>
    public string? ServerHost { get; set; } = "127.0.0.1";

    public int ServerPort { get; set; } = 5055;

    /// <summary>Asked for a server when <see cref="ServerHost"/> is null, for example to start one on this machine.</summary>
    public Func<(string Host, int Port)>? ResolveServer { get; set; }

    /// <summary>Connects the client to the set server (or the one <see cref="ResolveServer"/> gives) with the game's version.</summary>
    public bool ConnectToBestRegion(string version)
    {
        if (ServerHost is not null)
        {
            return Client.Connect(ServerHost, ServerPort, version);
        }

        if (ResolveServer is null)
        {
            host.Log.Write(LogLevel.Error, "No room server is set");
            return false;
        }

        var (resolvedHost, resolvedPort) = ResolveServer();
        return Client.Connect(resolvedHost, resolvedPort, version);
    }

    /// <summary>State updates per second that each controlled view with observed components sends.</summary>
    public float SendRate { get; set; } = 20f;

    /// <summary>
    /// A view whose state has not changed since it was last sent is sent again only after this many seconds: a body
    /// standing still costs the others next to nothing, and a lost last update or a late joiner is caught up soon.
    /// </summary>
    public float UnchangedResendSeconds { get; set; } = 1f;

    public IReadOnlyDictionary<int, NetworkView> Views => views;

    public NetworkView? Find(int viewId) => views.GetValueOrDefault(viewId);

    void IHostSystem.OnReceive() => Client.Service();

    void IHostSystem.OnFrameEnd()
    {
        if (Client.InRoom && !Client.OfflineMode && host.Time.UnscaledTime - lastStreamTime >= 1f / SendRate)
        {
            lastStreamTime = host.Time.UnscaledTime;
            SendObservedState();
        }

        Client.Flush();
    }

    void IHostSystem.OnShutdown() => Client.Dispose();

    /// <summary>
    /// Creates a template on every participant of the room (and for every later joiner), owned by this participant.
    /// Null, with a log line, when not in a room or the template is unknown.
    /// </summary>
    public SceneObject? Instantiate(string template, Vector3 position, Quaternion rotation, byte group = 0, object?[]? data = null) =>
        InstantiateAs(template, position, rotation, group, data, roomOwned: false);

    /// <summary>Like <see cref="Instantiate"/>, owned by the room: it stays when its creator leaves. Master client only.</summary>
    public SceneObject? InstantiateRoomObject(string template, Vector3 position, Quaternion rotation, byte group = 0, object?[]? data = null) =>
        InstantiateAs(template, position, rotation, group, data, roomOwned: true);

    /// <summary>Destroys a networked object everywhere; only its controller may.</summary>
    public bool Destroy(SceneObject target)
    {
        var view = target.GetComponent<NetworkView>();
        if (view is null || view.ViewId == 0)
        {
            host.Log.Write(LogLevel.Warning, $"Network destroy of {target.Name} refused: it has no network view");
            return false;
        }

        if (!view.IsMine)
        {
            host.Log.Write(LogLevel.Warning, $"Network destroy of view {view.ViewId} refused: it belongs to actor {view.OwnerActor}");
            return false;
        }

        Client.Destroy(view.ViewId);
        Unregister(view);
        target.Destroy();
        return true;
    }

    /// <summary>Loads a scene through the service: the master client's choice is loaded by everyone in the room.</summary>
    public void LoadLevel(string sceneName)
    {
        Client.ShareLoadedScene(sceneName);
        sceneLoading = sceneName;
        host.Scenes.LoadScene(sceneName);
    }

    public void LoadLevel(int buildIndex)
    {
        var definition = host.Scenes.Find(buildIndex);
        if (definition is null)
        {
            host.Log.Write(LogLevel.Error, $"No scene with build index {buildIndex}");
            return;
        }

        LoadLevel(definition.Name);
    }

    internal void Register(NetworkView view)
    {
        if (views.TryGetValue(view.ViewId, out var existing) && existing != view)
        {
            host.Log.Write(LogLevel.Warning, $"View id {view.ViewId} is used twice ({existing} and {view}); the newer one wins");
        }

        views[view.ViewId] = view;
    }

    internal void Unregister(NetworkView view)
    {
        if (views.TryGetValue(view.ViewId, out var existing) && existing == view)
        {
            views.Remove(view.ViewId);
            lastSent.Remove(view.ViewId);
        }
    }

    internal void SendRemoteCall(NetworkView view, string method, RpcTarget target, int targetActor, object?[] args)
    {
        if (!Client.RemoteCall(view.ViewId, method, target, targetActor, args))
        {
            NotSent(view, method);
        }
    }

    // The call to be run here runs as one from the wire would, through the same checks, with its arguments unboxed.
    internal void SendRemoteCall<T1, T2>(NetworkView view, string method, RpcTarget target, int targetActor, T1 first, T2 second)
    {
        if (!Client.RemoteCall(view.ViewId, method, target, targetActor, first, second, out var runHere))
        {
            NotSent(view, method);
            return;
        }

        if (!runHere)
        {
            return;
        }

        if (!views.TryGetValue(view.ViewId, out var registered))
        {
            UnknownView(method, view.ViewId);
            return;
        }

        var info = InfoFor(Client.LocalParticipant.ActorNumber, registered);
        try
        {
            var outcome = RemoteCallBinder.Invoke(registered.SceneObject, method, first, second, info, boundArguments);
            if (outcome != RemoteCallBinder.Outcome.Invoked)
            {
                NotRun(outcome, method, view.ViewId, [first, second]);
            }
        }
        catch (TargetInvocationException e)
        {
            Failed(method, view.ViewId, e);
        }
    }

    private void NotSent(NetworkView view, string method) =>
        host.Log.Write(LogLevel.Warning, $"Remote call {method} on view {view.ViewId} not sent: not in a room");

    private void UnknownView(string method, int viewId) =>
        host.Log.Write(LogLevel.Warning, $"Remote call {method} for unknown view {viewId} dropped");

    private void NotRun(RemoteCallBinder.Outcome outcome, string method, int viewId, object?[] args)
    {
        switch (outcome)
        {
            case RemoteCallBinder.Outcome.NoSuchMethod:
                host.Log.Write(LogLevel.Warning, $"Remote call {method} on view {viewId} dropped: no such method");
                break;
            case RemoteCallBinder.Outcome.ArgumentsDoNotFit:
                host.Log.Write(LogLevel.Warning,
                    $"Remote call {method} on view {viewId} dropped: arguments ({string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"))}) do not fit");
                break;
        }
    }

    private void Failed(string method, int viewId, TargetInvocationException e) =>
        host.Log.Write(LogLevel.Error, $"Remote call {method} on view {viewId} failed: {e.InnerException}");

    private SceneObject? InstantiateAs(string template, Vector3 position, Quaternion rotation, byte group, object?[]? data, bool roomOwned)
    {
        if (host.Templates.Find(template) is null)
        {
            host.Log.Write(LogLevel.Error, $"Network instantiation of unknown template {template}");
            return null;
        }

        var message = Client.Instantiate(template, position, rotation, group, data, roomOwned);
        if (message is null)
        {
            host.Log.Write(LogLevel.Warning, $"Network instantiation of {template} refused: not in a room{(roomOwned ? " or not master client" : string.Empty)}");
            return null;
        }

        return Create(message);
    }

    private SceneObject? Create(InstantiationMessage message)
    {
        var created = host.Objects.Instantiate(message.Template, message.Position, message.Rotation);
        if (created is null)
        {
            return null;
        }

        var view = created.GetComponent<NetworkView>() ?? created.AddComponent<NetworkView>();
        view.OwnerActor = message.OwnerActor;
        view.CreatorActor = message.CreatorActor;
        view.Group = message.Group;
        view.InstantiationData = message.Data;
        view.IsInstantiated = true;
        view.ViewId = message.ViewId;
        var info = new NetworkMessageInfo(message.CreatorActor, Client.CurrentRoom?.GetParticipant(message.CreatorActor), view);
        foreach (var handler in created.GetComponentsInChildren<INetworkInstantiated>(includeInactive: true))
        {
            try
            {
                handler.OnNetworkInstantiate(info);
            }
            catch (Exception e)
            {
                host.Log.Write(LogLevel.Error, $"{handler.GetType().Name}.OnNetworkInstantiate failed: {e}");
            }
        }

        return created;
    }

    private void OnInstantiated(InstantiationMessage message)
    {
        if (views.ContainsKey(message.ViewId))
        {
            host.Log.Write(LogLevel.Warning, $"Instantiation of {message.Template} with view id {message.ViewId} dropped: the id is in use");
            return;
        }

        if (Create(message) is null)
        {
            host.Log.Write(LogLevel.Error, $"Network instantiation of unknown template {message.Template} dropped");
        }
    }

    private void OnDestroyed(int viewId, int sender)
    {
        if (views.TryGetValue(viewId, out var view))
        {
            Unregister(view);
            view.SceneObject.Destroy();
        }
    }

    private void OnRemoteCall(RemoteCallMessage call)
    {
        if (!views.TryGetValue(call.ViewId, out var view))
        {
            UnknownView(call.Method, call.ViewId);
            return;
        }

        var info = InfoFor(call.SenderActor, view);
        try
        {
            var outcome = RemoteCallBinder.Invoke(view.SceneObject, call.Method, call.Arguments, info, boundArguments);
            if (outcome != RemoteCallBinder.Outcome.Invoked)
            {
                NotRun(outcome, call.Method, call.ViewId, call.Arguments);
            }
        }
        catch (TargetInvocationException e)
        {
            Failed(call.Method, call.ViewId, e);
        }
    }

    private void OnStream(int sender, int viewId, ReadOnlySpan<byte> state)
    {
        if (!views.TryGetValue(viewId, out var view) || view.IsMine)
        {
            return;
        }

        try
        {
            stream.BeginRead(state, limits);
        }
        catch (ProtocolException e)
        {
            host.Log.Write(LogLevel.Warning, $"Streamed state for view {viewId} dropped: {e.Message}");
            return;
        }

        var info = InfoFor(sender, view);
        foreach (var component in view.ObservedComponents)
        {
            if (component is INetworkObserved observed && !component.IsDestroyed)
            {
                observed.OnSerializeNetworkView(stream, info);
            }
        }
    }

    // An info cannot change, so the one a view last handed out serves again while its sender is the same (the same
    // participant object, so one who left and came back gets a new info): a handler that keeps an info keeps the
    // values it was given either way, and a view's steady calls and states, all from its owner, allocate none.
    private NetworkMessageInfo InfoFor(int senderActor, NetworkView view)
    {
        var sender = Client.CurrentRoom?.GetParticipant(senderActor);
        if (view.LastReceivedInfo is { } last && last.SenderActor == senderActor && last.Sender == sender)
        {
            return last;
        }

        return view.LastReceivedInfo = new NetworkMessageInfo(senderActor, sender, view);
    }

    private void SendObservedState()
    {
        var info = new NetworkMessageInfo(Client.LocalParticipant.ActorNumber, Client.LocalParticipant, null);
        foreach (var view in views.Values)
        {
            if (view.ObservedComponents.Count == 0 || view.IsDestroyed || !view.IsActiveAndEnabled || !view.IsMine)
            {
                continue;
            }

            stream.BeginWrite();
            foreach (var component in view.ObservedComponents)
            {
                if (component is INetworkObserved observed && !component.IsDestroyed)
                {
                    observed.OnSerializeNetworkView(stream, info);
                }
            }

            if (stream.Written.Length > WireConstants.MaxStreamBytes)
            {
                host.Log.Write(LogLevel.Warning, $"State of view {view.ViewId} is {stream.Written.Length} bytes, over {WireConstants.MaxStreamBytes}; not sent");
                continue;
            }

            if (Unchanged(view.ViewId, stream.Written))
            {
                continue;
            }

            Client.SendStream(view.ViewId, stream.Written);
        }
    }

    // True when the state equals the one last sent for the view and that one is recent; otherwise notes it as sent.
    private bool Unchanged(int viewId, ReadOnlySpan<byte> state)
    {
        var now = host.Time.UnscaledTime;
        if (!lastSent.TryGetValue(viewId, out var sent))
        {
            sent = new SentState();
            lastSent[viewId] = sent;
        }
        else if (now - sent.Time < UnchangedResendSeconds && state.SequenceEqual(sent.Bytes.AsSpan(0, sent.Length)))
        {
            return true;
        }

        if (sent.Bytes.Length < state.Length)
        {
            sent.Bytes = new byte[Math.Max(state.Length, 2 * sent.Bytes.Length)];
        }

        state.CopyTo(sent.Bytes);
        sent.Length = state.Length;
        sent.Time = now;
        return false;
    }

    private sealed class SentState
    {
        public byte[] Bytes = new byte[64];
        public int Length;
        public float Time;
    }

    private void OnRoomJoined()
    {
        var scene = Client.CurrentRoom?.Scene;
        if (Client.AutomaticallySyncScene && scene is not null && host.Scenes.ActiveScene.Name != scene)
        {
            OnSceneChangeRequested(scene);
        }
    }

    private void OnSceneChangeRequested(string scene)
    {
        if (!Client.AutomaticallySyncScene)
        {
            return;
        }

        if (host.Scenes.Find(scene) is null)
        {
            host.Log.Write(LogLevel.Error, $"The room's scene {scene} is not known here");
            return;
        }

        // The creator of a room shares its scene before the room-joined report comes: that load is under way.
        if (sceneLoading == scene)
        {
            return;
        }

        // Hold what arrives next (the room's objects) until the scene is there to hold them.
        Client.IsMessageQueueRunning = false;
        waitingForSceneLoad = true;
        sceneLoading = scene;
        host.Scenes.LoadScene(scene);
    }

    private void ResumeAfterSceneLoad()
    {
        sceneLoading = null;
        if (waitingForSceneLoad)
        {
            waitingForSceneLoad = false;
            Client.IsMessageQueueRunning = true;
        }
    }

    private void RemoveInstantiatedObjects()
    {
        foreach (var view in views.Values.Where(v => v.IsInstantiated).ToArray())
        {
            Unregister(view);
            if (!view.IsDestroyed)
            {
                view.SceneObject.Destroy();
            }
        }
    }
}
