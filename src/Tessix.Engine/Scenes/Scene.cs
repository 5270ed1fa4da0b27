/*
 * Keeps an ordered list of root objects, with AddRoot and RemoveRoot holding each object's
 * RootScene link in step with it.
 */
namespace Tessix.Engine;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>The index the scene was registered with; -1 for the start-up and persistent scenes.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => roots.Count;

    public IReadOnlyList<SceneObject> RootObjects => roots;

    /// <summary>
    /// A copy, so the caller can destroy roots, which may change the list, while looping.
    /// </summary>
    public SceneObject[] GetRootObjects() => [.. roots];

    internal void AddRoot(SceneObject sceneObject)
    {
        sceneObject.RootScene = this;
        roots.Add(sceneObject);
    }

    internal void RemoveRoot(SceneObject sceneObject)
    {
        roots.Remove(sceneObject);
        if (sceneObject.RootScene == this)
            sceneObject.RootScene = null;
    }

    internal int RootIndexOf(SceneObject sceneObject) => roots.IndexOf(sceneObject);

    internal void MoveRoot(SceneObject sceneObject, int index)
    {
        if (!roots.Remove(sceneObject))
            return;
        // The index counts after the removal: moving A to 2 in A, B, C gives B, C, A, and 99 also
        // means the end.
        roots.Insert(Math.Clamp(index, 0, roots.Count), sceneObject);
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}
