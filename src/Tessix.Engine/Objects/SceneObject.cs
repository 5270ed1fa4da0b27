/*
 * Holds an object's identity, active flag and component list, and gives access to its components
 * and those of its relatives. The hierarchy itself lives in the transforms, so questions about
 * activity, scene or descendants are answered by walking them. Changes are stored here and then
 * passed on: the lifecycle raises the callbacks that follow from activation and new components,
 * and the registry carries out destruction. An object is registered with its host by its
 * constructor and cannot take new components once destroyed.
 */
namespace Tessix.Engine;

/// <summary>
/// An object in a scene: a name, tag, layer, active flag, a <see cref="Transform"/> and components.
/// Created with <c>new SceneObject(name)</c> on the current host, in its active scene.
/// </summary>
public sealed class SceneObject
{
    /// <summary>
    /// The constructor puts the transform first; the others follow in the order they were added,
    /// which is also the order searches use.
    /// </summary>
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private int layer;

    /// <summary>
    /// Meaningful on a root object; for a child, the Scene property reads it from the root of the
    /// hierarchy.
    /// </summary>
    internal Scene? RootScene;
    /// <summary>
    /// True while a deferred build is open for this object. Lifecycle.Refresh ignores its
    /// components until the flag is cleared.
    /// </summary>
    internal bool AwaitingBuild;

    public SceneObject(string name = "SceneObject") : this(EngineHost.Current, name)
    {
    }

    public SceneObject(EngineHost host, string name = "SceneObject")
    {
        Host = host;
        Name = name;
        // The transform is attached by hand because AttachComponent refuses transforms.
        // Registration comes last, since it hands the object to the scene, which should receive it
        // with its transform in place.
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        host.Objects.Register(this);
    }

    public EngineHost Host { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>The physics and drawing layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are numbered 0 to 31.");
            layer = value;
        }
    }

    public Transform Transform { get; }

    public bool IsDestroyed { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // Climbs from this object to the root and stops at the first inactive one. Nothing is
            // cached, so the cost grows with depth.
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject.activeSelf)
                    return false;
            }
            return !IsDestroyed;
        }
    }

    /// <summary>The scene this object lives in (its root's scene).</summary>
    public Scene? Scene => Transform.Root.SceneObject.RootScene;

    /// <summary>
    /// This is the live list, so code that runs callbacks while going through it must copy it
    /// first, as Lifecycle and ObjectRegistry do.
    /// </summary>
    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool active)
    {
        if (activeSelf == active || IsDestroyed)
            return;
        // Callbacks are due only if the effective state changes. Deactivating a child of an
        // inactive parent changes its flag, but it was inactive before and after, so nothing is
        // refreshed.
        var wasActive = ActiveInHierarchy;
        activeSelf = active;
        if (wasActive != ActiveInHierarchy)
            Host.Lifecycle.RefreshHierarchy(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        // Checked before construction, so a wrong type fails with a clear message and no instance
        // is created.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component component)
    {
        if (component is Transform)
            throw new InvalidOperationException("An object has exactly one transform.");
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'.");
        // Refresh reads the component's object, so Attach must come first. The component is listed
        // before Refresh so that its own Awake can find it. On an active object outside a deferred
        // build, Awake and OnEnable have run by the time AddComponent returns.
        component.Attach(this);
        components.Add(component);
        Host.Lifecycle.Refresh(component);
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in components)
        {
            // Components of a destroyed object stay in the list, so destroyed ones are filtered
            // out here. T may be an interface.
            if (component is T match && !component.IsDestroyed)
                return match;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The result is null when the method returns false; the mark only quiets the nullability
        // check.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        CollectOwn(found);
        return [.. found];
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with this object's matches; allocates nothing.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        CollectOwn(results);
    }

    /// <summary>The first match on this object or its descendants, in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Looks at the ancestors as well, so a search that begins under an inactive parent finds
        // nothing unless inactive objects are included.
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.SceneObject.activeSelf)
                continue;
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>All matches on this object and its descendants, in hierarchy order (depth first).</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return [.. found];
    }

    public void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        // Appends without clearing, which lets FindObjectsOfType gather several roots into one
        // list. The ancestors are checked once here, so the recursion below needs only each
        // child's own flag.
        if (!includeInactive && !ActiveInHierarchy)
            return;
        CollectSubtree(this, found, includeInactive);
    }

    /// <summary>The first match on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Inactive ancestors are searched too.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Destroys this object and its descendants at the end of the frame.</summary>
    public void Destroy() => Host.Objects.QueueDestroy(this);

    /// <summary>Destroys this object after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(float delaySeconds) => Host.Objects.QueueDestroy(this, delaySeconds);

    /// <summary>
    /// Callbacks run before this returns. A destroy request still queued for the object is ignored
    /// later, because it is already marked destroyed.
    /// </summary>
    public void DestroyImmediate() => Host.Objects.DestroyObjectNow(this);

    /// <summary>Keeps this root object (and its descendants) alive across single scene loads.</summary>
    public void DontDestroyOnLoad() => Host.Scenes.MoveToPersistent(this);

    private void CollectOwn<T>(List<T> found) where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
                found.Add(match);
        }
    }

    private static void CollectSubtree<T>(SceneObject node, List<T> found, bool includeInactive) where T : class
    {
        node.CollectOwn(found);
        foreach (var child in node.Transform.Children)
        {
            if (includeInactive || child.SceneObject.activeSelf)
                CollectSubtree(child.SceneObject, found, includeInactive);
        }
    }

    public override string ToString() => Name;
}
