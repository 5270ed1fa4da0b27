namespace Tessix.Engine;

/// <summary>
/// A part attached to a <see cref="SceneObject"/>. The engine calls its lifecycle methods:
/// <see cref="Awake"/> once, when its object is first active in the hierarchy (for an object built from a
/// template or a scene, after the whole build, so fields set by the builder are in place);
/// <see cref="OnEnable"/> and <see cref="OnDisable"/> as it becomes active and enabled or stops being so;
/// <see cref="OnDestroy"/> once, when it or its object is destroyed, if it was awake.
/// </summary>
public abstract class Component
{
    private SceneObject? owner;

    internal bool IsAwake;
    internal bool IsEnabledInEffect;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public EngineHost Host => SceneObject.Host;

    public bool IsDestroyed { get; internal set; }

    /// <summary>The component's own enabled flag; only behaviours and colliders can be switched off.</summary>
    public virtual bool EnabledSelf => true;

    /// <summary>True between <see cref="OnEnable"/> and <see cref="OnDisable"/>.</summary>
    public bool IsActiveAndEnabled => IsEnabledInEffect && !IsDestroyed;

    internal void Attach(SceneObject sceneObject) => owner = sceneObject;

    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    internal void RunAwake() => Awake();

    internal void RunOnEnable() => OnEnable();

    internal void RunOnDisable() => OnDisable();

    internal void RunOnDestroy() => OnDestroy();

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy() => Host.Objects.QueueDestroy(this);

    /// <summary>Destroys this component now.</summary>
    public void DestroyImmediate() => Host.Objects.DestroyComponentNow(this);

    public override string ToString() => owner is null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}
