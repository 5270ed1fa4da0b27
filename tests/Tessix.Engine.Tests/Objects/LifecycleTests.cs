/*
 * Checks when and in what order the engine calls Awake, OnEnable, Start, the updates, OnDisable
 * and OnDestroy. xUnit makes a new instance of the class for each test, so each one has its own
 * TestHost and an empty journal. A test attaches probes, acts, steps the host and compares the
 * journal with the expected order. The outcome of creating, activating or destroying is often
 * checked before a step as well, because what happens at once and what waits for the frame is the
 * point.
 */
namespace Tessix.Engine.Tests.Objects;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestHost test = new();
    private readonly List<string> journal;

    /// <summary>
    /// Keeps the probes' own list, not a copy: later entries show up here, and Clear or Add changes
    /// what the probes write to.
    /// </summary>
    public LifecycleTests() => journal = LifecycleProbe.Journal.Get(test.Host);

    public void Dispose() => test.Dispose();

    private static LifecycleProbe Probe(SceneObject sceneObject) => sceneObject.AddComponent<LifecycleProbe>();

    [Fact]
    public void Component_added_at_run_time_wakes_at_once_and_starts_before_its_first_update()
    {
        var probe = Probe(new SceneObject("a"));
        // No step has run yet, so both calls happened inside AddComponent, while Start still
        // waits.
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);

        test.Step();
        test.Step();

        // Fixed updates are left out because their number depends on the time gathered, not on the
        // frames stepped.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate"],
            journal.Where(e => !e.EndsWith("FixedUpdate")));
        Assert.Equal(1, journal.Count(e => e == "a.Start"));
        Assert.True(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void A_built_template_wakes_only_after_its_builder_set_every_field()
    {
        // The builder runs at Instantiate, not here, and the objects it makes stay asleep until it
        // returns. That lets it set fields and add children before any Awake can see them.
        test.Host.Templates.Register("Pair", root =>
        {
            var parent = root.AddComponent<LifecycleProbe>();
            parent.Enabled = true;
            var child = new SceneObject("child");
            child.Transform.SetParent(root.Transform, false);
            child.AddComponent<LifecycleProbe>();
            Assert.Empty(journal); // nothing wakes while the builder runs
        });

        var instance = test.Host.Objects.Instantiate("Pair")!;

        // Waking goes object by object, the parent first: its OnEnable comes before the child's
        // Awake.
        Assert.Equal(["Pair.Awake", "Pair.OnEnable", "child.Awake", "child.OnEnable"], journal);
        Assert.Equal("Pair", instance.Name);
        test.Step();
        // Skip(4) drops the creation entries checked above, leaving what the step added.
        Assert.Equal(["Pair.Start", "child.Start"], journal.Skip(4).Where(e => e.EndsWith("Start")));
    }

    [Fact]
    public void Every_creation_step_of_a_scene_runs_before_any_of_its_start_steps()
    {
        test.Host.Scenes.Register(new SceneDefinition("Arena", 1, scene =>
        {
            for (var i = 0; i < 3; i++)
                Probe(new SceneObject($"o{i}"));
        }));
        Scene? loaded = null;
        test.Host.Scenes.SceneLoaded += (scene, _) =>
        {
            // The handler puts its own marker in the journal, so the event can be placed among the
            // probes' entries.
            loaded = scene;
            journal.Add("loaded");
        };

        test.Host.Scenes.LoadScene("Arena");
        test.Step();

        // A search that finds nothing gives -1, and then one of the comparisons below fails, so a
        // missing Start or "loaded" can't pass unseen.
        var firstStart = journal.FindIndex(e => e.EndsWith("Start"));
        var lastAwakeOrEnable = journal.FindLastIndex(e => e.EndsWith("Awake") || e.EndsWith("OnEnable"));
        Assert.True(lastAwakeOrEnable < journal.IndexOf("loaded"));
        Assert.True(journal.IndexOf("loaded") < firstStart);
        Assert.Equal("Arena", loaded!.Name);
        Assert.Equal(3, journal.Count(e => e.EndsWith("Start")));
    }

    [Fact]
    public void Activation_enables_and_disables_the_whole_subtree_and_start_runs_once()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        Probe(parent);
        Probe(child);
        test.Step();
        journal.Clear();

        // Takes effect at once, without a step, for the parent first and then the child.
        parent.SetActive(false);
        Assert.Equal(["p.OnDisable", "c.OnDisable"], journal);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag stays true and only the parent holds it inactive, so waking the
        // parent is enough to bring it back.
        Assert.True(child.ActiveSelf);
        test.Step();
        Assert.Equal(2, journal.Count); // no updates while inactive

        parent.SetActive(true);
        test.Step();
        // The journal was not cleared after the switch-off, so the first two entries are the
        // earlier OnDisable calls.
        Assert.Equal(["p.OnDisable", "c.OnDisable", "p.OnEnable", "c.OnEnable"], journal.Take(4));
        Assert.DoesNotContain(journal, e => e.EndsWith("Start") || e.EndsWith("Awake"));
        Assert.Contains("c.Update", journal);
    }

    [Fact]
    public void An_object_created_inactive_wakes_when_first_activated_and_a_disabled_behaviour_wakes_without_enabling()
    {
        var sceneObject = new SceneObject("late");
        // Made inactive before the probe is added; on an active object Awake would run inside
        // AddComponent.
        sceneObject.SetActive(false);
        var probe = Probe(sceneObject);
        Assert.Empty(journal);

        sceneObject.SetActive(true);
        Assert.Equal(["late.Awake", "late.OnEnable"], journal);

        var second = new SceneObject("second");
        second.SetActive(false);
        var off = Probe(second);
        // Disabled before its first waking, so activation gives Awake alone. OnEnable and Start
        // both wait until the behaviour is enabled, further down.
        off.Enabled = false;
        second.SetActive(true);
        test.Step();
        Assert.Equal(["second.Awake"], journal.Where(e => e.StartsWith("second.")));
        off.Enabled = true;
        test.Step();
        // The suffix "Update" also matches FixedUpdate and LateUpdate, so one test removes all
        // three.
        Assert.Equal(["second.Awake", "second.OnEnable", "second.Start"], journal.Where(e => e.StartsWith("second.") && !e.EndsWith("Update")));
        Assert.True(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_and_immediate_destroy_at_once()
    {
        var doomed = new SceneObject("d");
        var child = new SceneObject("c");
        child.Transform.SetParent(doomed.Transform);
        Probe(doomed);
        Probe(child);
        var immediate = new SceneObject("i");
        Probe(immediate);
        test.Step();
        journal.Clear();

        // Destroy only marks the object: it is still alive on the next line and goes at the end of
        // the following step, taking its child along.
        doomed.Destroy();
        Assert.False(doomed.IsDestroyed);
        test.Step();

        Assert.True(doomed.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // The "On" prefix leaves out the updates of that last frame. The whole tree is disabled
        // before any of it is destroyed, the parent first each time.
        Assert.Equal(["d.OnDisable", "c.OnDisable", "d.OnDestroy", "c.OnDestroy"], journal.Where(e => e.StartsWith("d.On") || e.StartsWith("c.On")));
        var lastUpdate = journal.LastIndexOf("d.Update");
        Assert.True(lastUpdate >= 0 && lastUpdate < journal.IndexOf("d.OnDisable"), "the doomed object still updates in its last frame");
        Assert.DoesNotContain(doomed, test.Host.Scenes.ActiveScene.RootObjects);

        journal.Clear();
        // Works outside a step: both calls are in the journal as soon as this returns.
        immediate.DestroyImmediate();
        Assert.Equal(["i.OnDisable", "i.OnDestroy"], journal);
        test.Step();
        Assert.DoesNotContain("i.Update", journal);
    }

    [Fact]
    public void A_behaviour_that_throws_is_logged_and_the_others_keep_running()
    {
        new SceneObject("bad").AddComponent<Throwing>();
        var good = Probe(new SceneObject("g"));
        test.Step(2);

        Assert.Equal(2, journal.Count(e => e == "g.Update"));
        // Two steps give two errors, so a behaviour that throws is not switched off after the
        // first. The entry names the type and the method.
        Assert.Equal(2, test.Host.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Text.Contains("Throwing.Update")));
        Assert.True(good.IsActiveAndEnabled);
    }

    [Fact]
    public void Fixed_updates_follow_accumulated_time()
    {
        Probe(new SceneObject("f"));
        test.Host.Time.FixedDeltaTime = 0.02f;

        test.Step(1, 0.05f); // 2.5 steps due: 2 now, the half carries over
        Assert.Equal(2, journal.Count(e => e == "f.FixedUpdate"));
        // The first step used 2 x 0.02 of its 0.05 seconds and left 0.01. With this 0.01 the sum
        // reaches 0.02, enough for one more fixed update, the third.
        test.Step(1, 0.01f);
        Assert.Equal(3, journal.Count(e => e == "f.FixedUpdate"));
    }

    private sealed class Throwing : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
