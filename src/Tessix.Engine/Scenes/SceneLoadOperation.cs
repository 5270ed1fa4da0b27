namespace Tessix.Engine;

/// <summary>A scene load under way; a routine can yield it to wait until the scene is loaded.</summary>
public sealed class SceneLoadOperation : CustomWait
{
    internal SceneLoadOperation(SceneDefinition? definition, LoadSceneMode mode, int requestedFrame)
    {
        Definition = definition;
        Mode = mode;
        RequestedFrame = requestedFrame;
    }

    internal SceneDefinition? Definition { get; }

    internal LoadSceneMode Mode { get; }

    internal int RequestedFrame { get; }

    internal bool IsAsync { get; init; }

    public bool IsDone { get; private set; }

    /// <summary>True when the scene does not exist; the operation is done and nothing was loaded.</summary>
    public bool Failed { get; private set; }

    public float Progress { get; internal set; }

    /// <summary>The loaded scene, once done.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>Raised once when the load completes.</summary>
    public event Action<SceneLoadOperation>? Completed;

    public override bool KeepWaiting => !IsDone;

    internal void Complete(Scene? scene)
    {
        Scene = scene;
        Failed = scene is null;
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
