/*
 * Turns load requests into live scenes, using definitions registered under both a name and a build
 * index. LoadScene and LoadSceneAsync resolve the definition first; asynchronous loads and loads
 * asked for inside a frame are queued for ProcessPending, while a plain load between frames goes
 * straight to Perform. Perform unloads the old scenes for a Single load, runs the build with
 * waking deferred and raises SceneLoaded. The persistent scene stays out of the loaded list, which
 * is why a Single load leaves its objects alone.
 */
namespace Tessix.Engine;

/// <summary>
/// One host's scenes: the registered scene definitions, the loaded scenes and loading. A load asked for
/// during a frame happens at the end of that frame (after destructions); an asynchronous load completes at
/// the end of the following frame, so it always spans at least one frame.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly EngineHost host;
    /// <summary>
    /// Names are compared by ordinal, so "Menu" and "menu" are two scenes.
    /// </summary>
    private readonly Dictionary<string, SceneDefinition> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, SceneDefinition> byIndex = [];
    private readonly List<Scene> loaded = [];
    private readonly List<SceneLoadOperation> pending = [];
    private Scene? creationScene;

    internal SceneManager(EngineHost host)
    {
        this.host = host;
        PersistentScene = new Scene(PersistentSceneName, -1);
        ActiveScene = new Scene("Untitled", -1);
        loaded.Add(ActiveScene);
    }

    /// <summary>Raised after a scene's objects have woken (creation steps and enables), before their start steps.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    /// <summary>The scene new objects go into.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects kept alive across scene loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>The loaded scenes, not counting the persistent one.</summary>
    public IReadOnlyList<Scene> LoadedScenes => loaded;

    public IReadOnlyCollection<SceneDefinition> Definitions => byName.Values;

    /// <summary>
    /// During a build this is the scene being built, which for an additive load is not the active
    /// one.
    /// </summary>
    internal Scene CreationScene => creationScene ?? ActiveScene;

    public void Register(SceneDefinition definition)
    {
        // Both keys are checked before either is added, so a rejected definition leaves both
        // dictionaries unchanged.
        if (byName.ContainsKey(definition.Name))
            throw new InvalidOperationException($"A scene named '{definition.Name}' is already registered.");
        if (byIndex.ContainsKey(definition.BuildIndex))
            throw new InvalidOperationException($"Build index {definition.BuildIndex} is already taken by '{byIndex[definition.BuildIndex].Name}'.");
        byName.Add(definition.Name, definition);
        byIndex.Add(definition.BuildIndex, definition);
    }

    public SceneDefinition? Find(string name) => byName.GetValueOrDefault(name);

    public SceneDefinition? Find(int buildIndex) => byIndex.GetValueOrDefault(buildIndex);

    public Scene? GetLoaded(string name) => loaded.Find(s => s.Name == name);

    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Load(Resolve(name), mode);

    public void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Load(Resolve(buildIndex), mode);

    public SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Queue(Resolve(name), mode, async: true);

    public SceneLoadOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Queue(Resolve(buildIndex), mode, async: true);

    /// <summary>Unloads a scene loaded additively; its objects are destroyed now.</summary>
    public void UnloadScene(Scene scene)
    {
        if (scene == PersistentScene || !loaded.Contains(scene))
            return;
        Unload(scene);
        // Falls back to the scene loaded last, or to a new empty one, so that there is again a
        // loaded active scene. SceneUnloaded handlers have already run by then.
        if (ActiveScene == scene)
            ActiveScene = loaded.Count > 0 ? loaded[^1] : AddEmptyScene();
    }

    public void SetActiveScene(Scene scene)
    {
        if (!loaded.Contains(scene))
            throw new InvalidOperationException($"Scene '{scene.Name}' is not loaded.");
        ActiveScene = scene;
    }

    internal void MoveToPersistent(SceneObject sceneObject)
    {
        if (sceneObject.Transform.Parent is not null)
        {
            host.Log.Write(LogLevel.Warning, $"Only root objects can be kept across scene loads; '{sceneObject.Name}' has a parent.");
            return;
        }
        // RootScene names the old owner only until AddRoot overwrites it, so the removal has to
        // come first.
        sceneObject.RootScene?.RemoveRoot(sceneObject);
        PersistentScene.AddRoot(sceneObject);
    }

    /// <summary>Every scene whose objects are alive: the loaded ones and the persistent one.</summary>
    internal IEnumerable<Scene> AllScenes()
    {
        // Walks the live list lazily: loading or unloading a scene during the caller's loop makes
        // its next step throw.
        foreach (var scene in loaded)
            yield return scene;
        yield return PersistentScene;
    }

    internal void ProcessPending(int frame)
    {
        for (var i = 0; i < pending.Count; i++)
        {
            var operation = pending[i];
            // An asynchronous load requested in frame 10 fails this test in frame 10 and passes it
            // in frame 11. A synchronous one passes at once, so it can overtake an asynchronous
            // load queued earlier.
            if (operation.RequestedFrame < frame || !operation.IsAsync)
            {
                // Stepping back keeps the loop on the entry that moves into this slot. Loads
                // queued by handlers during Perform or Complete are appended and still looked at
                // in this call.
                pending.RemoveAt(i--);
                operation.Complete(Perform(operation.Definition, operation.Mode));
            }
            else
            {
                operation.Progress = 0.9f;
            }
        }
    }

    private void Load(SceneDefinition? definition, LoadSceneMode mode)
    {
        if (host.InFrame)
            Queue(definition, mode, async: false);
        else
            Perform(definition, mode);
    }

    private SceneLoadOperation Queue(SceneDefinition? definition, LoadSceneMode mode, bool async)
    {
        var operation = new SceneLoadOperation(definition, mode, host.Time.FrameCount) { IsAsync = async };
        // An unknown scene gives an operation that is already done and Failed; Completed has no
        // subscriber yet, so callers must look at the flags.
        if (definition is null)
            operation.Complete(null);
        else
            pending.Add(operation);
        return operation;
    }

    private Scene? Perform(SceneDefinition? definition, LoadSceneMode mode)
    {
        if (definition is null)
            return null;
        if (mode == LoadSceneMode.Single)
        {
            // Loops over a copy because Unload removes each scene from the list.
            foreach (var scene in loaded.ToArray())
                Unload(scene);
        }
        var created = new Scene(definition.Name, definition.BuildIndex);
        loaded.Add(created);
        if (mode == LoadSceneMode.Single)
            ActiveScene = created;

        // Saved rather than reset to null, because a build that loads another scene between frames
        // runs a second Perform inside this one.
        var previousCreationScene = creationScene;
        creationScene = created;
        try
        {
            // Deferral ends inside the outer try, while creationScene still names the new scene.
            using (host.Lifecycle.DeferWaking())
            {
                try
                {
                    definition.Build(created);
                }
                catch (Exception exception)
                {
                    // A failed build does not fail the load: the scene stays loaded with whatever
                    // was created before the exception, and SceneLoaded is still raised.
                    host.Log.Write(LogLevel.Error, $"Building scene '{definition.Name}' failed: {exception}");
                }
            }
        }
        finally
        {
            creationScene = previousCreationScene;
        }
        host.Log.Write(LogLevel.Info, $"Scene '{definition.Name}' loaded.");
        SceneLoaded?.Invoke(created, mode);
        return created;
    }

    private void Unload(Scene scene)
    {
        foreach (var root in scene.GetRootObjects())
            host.Objects.DestroyObjectNow(root);
        // The flag and the list are updated before the event, so handlers see the scene as gone.
        scene.IsLoaded = false;
        loaded.Remove(scene);
        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>
    /// Raises no SceneLoaded, since no definition stands behind this scene.
    /// </summary>
    private Scene AddEmptyScene()
    {
        var scene = new Scene("Untitled", -1);
        loaded.Add(scene);
        return scene;
    }

    /// <summary>
    /// Logs a missing scene here, so Load and Queue can take the null without reporting it again.
    /// </summary>
    private SceneDefinition? Resolve(string name)
    {
        var definition = Find(name);
        if (definition is null)
            host.Log.Write(LogLevel.Error, $"Scene '{name}' is not registered.");
        return definition;
    }

    private SceneDefinition? Resolve(int buildIndex)
    {
        var definition = Find(buildIndex);
        if (definition is null)
            host.Log.Write(LogLevel.Error, $"No scene is registered with build index {buildIndex}.");
        return definition;
    }
}
