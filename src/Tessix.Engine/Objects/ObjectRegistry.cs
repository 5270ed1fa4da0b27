/*
 * Creates, finds and destroys the scene objects of one host. A new object registers itself from
 * its constructor, which places it in a scene and, during a deferred build, makes it wait to wake.
 * Destruction is either immediate or queued: queued requests, including timed ones, are carried
 * out by ProcessDestroyQueue, and both routes end in the same DestroyObjectNow and
 * DestroyComponentNow. These disable first, then run OnDestroy, then mark and unlink, so callbacks
 * still see the object in its place. Searches walk the loaded scenes root by root, depth first.
 */
using System.Numerics;

namespace Tessix.Engine;

/// <summary>One host's scene objects: creation, instantiation from templates, lookup and destruction.</summary>
public sealed class ObjectRegistry
{
    private readonly EngineHost host;
    private readonly List<SceneObject> destroyQueue = [];
    private readonly List<Component> componentDestroyQueue = [];
    /// <summary>
    /// Targets with the game time at which they fall due. An object may be listed more than once,
    /// or be destroyed before its time; QueueDestroy then ignores the late entry.
    /// </summary>
    private readonly List<(SceneObject Target, float DueTime)> timedDestroys = [];

    internal ObjectRegistry(EngineHost host) => this.host = host;

    /// <summary>Objects created and not yet destroyed.</summary>
    public int LiveCount { get; private set; }

    internal void Register(SceneObject sceneObject)
    {
        LiveCount++;
        // A new object starts as a root, even when it is about to be given a parent; SetParent
        // later takes it out of the scene's roots.
        host.Scenes.CreationScene.AddRoot(sceneObject);
        if (host.Lifecycle.IsDeferring)
            host.Lifecycle.AwaitBuild(sceneObject);
    }

    /// <summary>Builds an instance of <paramref name="template"/>; its objects wake once the whole build is done.</summary>
    public SceneObject Instantiate(ObjectTemplate template, Transform? parent = null) =>
        Instantiate(template, null, null, parent);

    /// <summary>
    /// Builds an instance of <paramref name="template"/> at a world pose, optionally under a parent. Creation
    /// steps run before this returns; start steps run before the instance's first update.
    /// </summary>
    public SceneObject Instantiate(ObjectTemplate template, Vector3? position, Quaternion? rotation, Transform? parent = null)
    {
        SceneObject root;
        // Parent and pose are set inside the scope, so Awake and OnEnable already see the final
        // placement. They run when the scope closes, before the return below.
        using (host.Lifecycle.DeferWaking())
        {
            root = new SceneObject(host, template.Name);
            try
            {
                template.Build(root);
            }
            catch
            {
                // Removes the half-built tree while the scope is still open. Its objects are
                // marked destroyed, so closing the scope skips them, and their components never
                // woke, so no OnDestroy runs.
                DestroyObjectNow(root);
                throw;
            }
            // Parenting must come before the pose, because the setters convert world values with
            // the current parent. With a parent at x = 10, a requested world x of 12 is stored as
            // local 2; set before parenting, it would stay local 12 and end up at world 22.
            if (parent is not null)
                root.Transform.SetParent(parent, worldPositionStays: false);
            if (position is Vector3 p)
                root.Transform.Position = p;
            if (rotation is Quaternion r)
                root.Transform.Rotation = r;
        }
        return root;
    }

    /// <summary>Instantiates a registered template by name; logs and returns null when there is none.</summary>
    public SceneObject? Instantiate(string templateName, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        var template = host.Templates.Find(templateName);
        if (template is null)
        {
            host.Log.Write(LogLevel.Error, $"Template '{templateName}' is not registered.");
            return null;
        }
        return Instantiate(template, position, rotation, parent);
    }

    /// <summary>The first component of type <typeparamref name="T"/> in any loaded scene, in hierarchy order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in host.Scenes.AllScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (var scene in host.Scenes.AllScenes())
        {
            foreach (var root in scene.RootObjects)
                root.CollectInChildren(found, includeInactive);
        }
        return [.. found];
    }

    /// <summary>An active object by name, or by a path of names from a root ("Root/Child").</summary>
    public SceneObject? Find(string nameOrPath)
    {
        // Without a slash the name is searched at any depth. "Root/Child/Leaf" splits at 4 into
        // the root name "Root" and the path "Child/Leaf" for Transform.Find.
        var slash = nameOrPath.IndexOf('/');
        foreach (var scene in host.Scenes.AllScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                if (slash >= 0)
                {
                    // Transform.Find also returns inactive descendants, so the result's own active
                    // state is checked as well as the root's.
                    if (root.Name == nameOrPath[..slash] && root.ActiveInHierarchy && root.Transform.Find(nameOrPath[(slash + 1)..]) is { } t && t.SceneObject.ActiveInHierarchy)
                        return t.SceneObject;
                    continue;
                }
                var match = FindActiveByName(root, nameOrPath);
                if (match is not null)
                    return match;
            }
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag) => FindAllWithTag(tag).FirstOrDefault();

    public SceneObject[] FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        // An object has exactly one transform, so going through the transforms yields each active
        // object once.
        foreach (var transform in FindObjectsOfType<Transform>())
        {
            if (transform.SceneObject.Tag == tag)
                found.Add(transform.SceneObject);
        }
        return [.. found];
    }

    internal void QueueDestroy(SceneObject sceneObject, float delaySeconds = 0f)
    {
        if (sceneObject.IsDestroyed)
            return;
        // A delay of zero or less goes straight to the queue. At game time 10, a delay of 2 falls
        // due at 12.
        if (delaySeconds > 0f)
            timedDestroys.Add((sceneObject, host.Time.Time + delaySeconds));
        else if (!destroyQueue.Contains(sceneObject))
            destroyQueue.Add(sceneObject);
    }

    internal void QueueDestroy(Component component)
    {
        if (!component.IsDestroyed && !componentDestroyQueue.Contains(component))
            componentDestroyQueue.Add(component);
    }

    /// <summary>Runs the destructions asked for this frame (and the timed ones now due).</summary>
    internal void ProcessDestroyQueue()
    {
        if (timedDestroys.Count > 0)
        {
            var now = host.Time.Time;
            for (var i = 0; i < timedDestroys.Count; i++)
            {
                if (timedDestroys[i].DueTime <= now)
                {
                    QueueDestroy(timedDestroys[i].Target);
                    // Removal shifts the next entry into this index, so i steps back to keep the
                    // loop from passing over it.
                    timedDestroys.RemoveAt(i--);
                }
            }
        }
        // OnDestroy callbacks may ask for more destructions; they happen in this same pass.
        while (componentDestroyQueue.Count > 0 || destroyQueue.Count > 0)
        {
            // Components go before objects, and the test is repeated after each one, so a
            // component queued by a callback is handled before the next object. Entries leave the
            // queue before they are destroyed, so callbacks can append to it freely.
            if (componentDestroyQueue.Count > 0)
            {
                var component = componentDestroyQueue[0];
                componentDestroyQueue.RemoveAt(0);
                DestroyComponentNow(component);
                continue;
            }
            var sceneObject = destroyQueue[0];
            destroyQueue.RemoveAt(0);
            DestroyObjectNow(sceneObject);
        }
    }

    internal void DestroyObjectNow(SceneObject sceneObject)
    {
        if (sceneObject.IsDestroyed)
            return;
        // The subtree is listed once, parents first. Components are disabled throughout it before
        // the first OnDestroy runs, so no OnDestroy in the listed tree precedes a neighbour's
        // OnDisable. The component lists are copied because callbacks may change them.
        var subtree = new List<SceneObject>();
        CollectSubtree(sceneObject, subtree);
        foreach (var node in subtree)
        {
            foreach (var component in node.Components.ToArray())
                host.Lifecycle.Disable(component);
        }
        foreach (var node in subtree)
        {
            foreach (var component in node.Components.ToArray())
                FinishComponent(component);
        }
        foreach (var node in subtree)
        {
            // Marked only after the callbacks, which can therefore still use the object as a live
            // one.
            node.IsDestroyed = true;
            LiveCount--;
        }
        // Only the top object is unlinked; its descendants keep their links inside the destroyed
        // tree.
        var parent = sceneObject.Transform.Parent;
        if (parent is not null)
            sceneObject.Transform.DetachFromParentForDestroy();
        else
            sceneObject.RootScene?.RemoveRoot(sceneObject);
    }

    internal void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed)
            return;
        // The rest of the object relies on its transform being present, so it goes only together
        // with the object.
        if (component is Transform)
        {
            host.Log.Write(LogLevel.Error, $"The transform of '{component.SceneObject.Name}' cannot be destroyed on its own; destroy the object.");
            return;
        }
        host.Lifecycle.Disable(component);
        FinishComponent(component);
        component.SceneObject.RemoveComponent(component);
    }

    private void FinishComponent(Component component)
    {
        // The copied lists may hold a component that a callback has destroyed in the meantime.
        if (component.IsDestroyed)
            return;
        // OnDestroy is paired with Awake: a component whose object was never active goes without
        // either. A failing callback is logged and the component still counts as destroyed.
        if (component.IsAwake)
        {
            try
            {
                component.RunOnDestroy();
            }
            catch (Exception exception)
            {
                host.Log.Write(LogLevel.Error, $"{component.GetType().Name}.OnDestroy on '{component.SceneObject.Name}' failed: {exception}");
            }
        }
        component.IsDestroyed = true;
        host.Lifecycle.Destroyed(component);
    }

    private static SceneObject? FindActiveByName(SceneObject node, string name)
    {
        // The walk starts at a root and stops at the first inactive node, so testing each node's
        // own flag is enough to know that its ancestors are active too.
        if (!node.ActiveSelf)
            return null;
        if (node.Name == name)
            return node;
        foreach (var child in node.Transform.Children)
        {
            var match = FindActiveByName(child.SceneObject, name);
            if (match is not null)
                return match;
        }
        return null;
    }

    private static void CollectSubtree(SceneObject node, List<SceneObject> into)
    {
        into.Add(node);
        foreach (var child in node.Transform.Children)
            CollectSubtree(child.SceneObject, into);
    }
}
