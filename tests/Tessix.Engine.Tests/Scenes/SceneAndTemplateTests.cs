/*
 * Checks how scenes replace each other and how templates become objects, on a host with two
 * registered scenes and one template. The constructor registers them, and their callbacks build a
 * named prop or add a LifecycleProbe, so a test can tell by name or journal entry that they ran.
 * Timing depends on where a load is asked for: between frames it takes effect at once, from an
 * Update it waits for the end of that frame, and an async load needs further steps. Unknown scene
 * and template names end in a log entry, not an exception.
 */
using System.Numerics;
using Tessix.Engine.Tests.Objects;

namespace Tessix.Engine.Tests.Scenes;

public sealed class SceneAndTemplateTests : IDisposable
{
    private readonly TestHost test = new();

    public SceneAndTemplateTests()
    {
        test.Host.Scenes.Register(new SceneDefinition("Menu", 0, _ => new SceneObject("menu prop")));
        test.Host.Scenes.Register(new SceneDefinition("Arena", 1, _ => new SceneObject("arena prop")));
        test.Host.Templates.Register("Crate", root => root.AddComponent<LifecycleProbe>());
    }

    public void Dispose() => test.Dispose();

    [Fact]
    public void A_kept_object_survives_a_scene_change_while_the_scenes_others_are_gone()
    {
        test.Host.Scenes.LoadScene(0);
        var menuProp = test.Host.Objects.Find("menu prop")!;
        var keeper = new SceneObject("keeper");
        var keeperChild = new SceneObject("keeper child");
        // The child is attached before DontDestroyOnLoad, which is called on the parent alone, so
        // its survival shows that the whole hierarchy is kept.
        keeperChild.Transform.SetParent(keeper.Transform);
        keeper.DontDestroyOnLoad();

        test.Step();
        test.Host.Scenes.LoadScene("Arena"); // asked for between frames, it happens at once

        Assert.True(menuProp.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.False(keeperChild.IsDestroyed);
        Assert.Equal(SceneManager.PersistentSceneName, keeper.Scene!.Name);
        // The persistent scene that now holds the keeper is not listed among the loaded scenes.
        Assert.Equal(["Arena"], test.Host.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.NotNull(test.Host.Objects.Find("arena prop"));
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_at_its_end_and_an_async_load_spans_a_frame()
    {
        var asker = new SceneObject("asker").AddComponent<LoadOnUpdate>();
        asker.SceneName = "Menu";
        // The name is set before this step because Update reads it. The asker is destroyed by the
        // load it asked for, so it cannot ask again in later frames.
        test.Step();
        Assert.Equal("Menu", test.Host.Scenes.ActiveScene.Name);
        Assert.True(asker.IsDestroyed, "the asking object lived in the unloaded start-up scene");

        var operation = test.Host.Scenes.LoadSceneAsync("Arena");
        var completions = 0;
        operation.Completed += _ => completions++;
        test.Step();
        Assert.False(operation.IsDone);
        test.Step();
        Assert.True(operation.IsDone);
        Assert.Equal("Arena", operation.Scene!.Name);
        Assert.Equal(1, completions);

        // An unknown scene gives an operation that is already done and failed, without any step,
        // and the active scene stays.
        var missing = test.Host.Scenes.LoadSceneAsync("Nowhere");
        Assert.True(missing.IsDone && missing.Failed);
        Assert.True(test.Host.Log.Contains("Scene 'Nowhere' is not registered."));
        Assert.Equal("Arena", test.Host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Templates_instantiate_by_name_with_a_pose_and_parent()
    {
        var parent = new SceneObject("shelf").Transform;
        // The parent sits away from the origin so that a pose wrongly taken as local would show:
        // it would put the crate at (2, 4, 4) instead of (2, 3, 4).
        parent.Position = new Vector3(0f, 1f, 0f);

        var crate = test.Host.Objects.Instantiate("Crate", new Vector3(2f, 3f, 4f), Rotation.Euler(0f, 90f, 0f), parent)!;

        Assert.Equal("Crate", crate.Name);
        Assert.Same(parent, crate.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(2f, 3f, 4f), crate.Transform.Position) < 1e-4f);
        Assert.NotNull(crate.GetComponent<LifecycleProbe>());
        Assert.Contains("Crate.Awake", LifecycleProbe.Journal.Get(test.Host));

        Assert.Null(test.Host.Objects.Instantiate("Ghost"));
        Assert.True(test.Host.Log.Contains("Template 'Ghost' is not registered."));
    }

    private sealed class LoadOnUpdate : Behaviour
    {
        public string SceneName = "";

        /// <summary>
        /// Runs inside a frame, which makes the host put the load off until the frame's end.
        /// </summary>
        protected override void Update() => Host.Scenes.LoadScene(SceneName);
    }
}
