/*
 * Checks that the parts of an environment are switched on one at a time, each after the one before
 * has finished a frame, and that EnvironmentLoader places its template correctly. LoaderWith
 * builds a small hierarchy of inactive objects under a loader, and Run steps the host while noting
 * when each object was first active and first initialised. TimingLog then reads the order of
 * completion back from the host's log. The arena test applies the same checks to a real map's
 * scene.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Tessix.Engine;
using TessixLobby.Content;
using TessixLobby.EnvironmentLoading;

namespace Tessix.Game.Tests.Environment;

public sealed partial class EnvironmentLoadingTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Objects_come_up_one_after_the_other_each_after_the_one_before_has_finished_a_frame_and_each_logs_its_time()
    {
        using var host = NewHost();
        var objects = LoaderWith(host, "A", "B", "C");

        var firstActive = Run(host, objects, frames: 12, out var firstInitialised);

        Assert.Equal(1, firstActive["A"]);
        Assert.True(firstActive["B"] > firstInitialised["A"], "B waits until A has finished its first frame");
        Assert.True(firstActive["C"] > firstInitialised["B"], "C waits until B has finished its first frame");
        // Being active and being initialised may fall in the same observed frame for B, but B may
        // not share a frame with A's initialisation.
        Assert.True(firstInitialised["A"] < firstActive["B"] && firstActive["B"] <= firstInitialised["B"]);
        Assert.Equal(["A", "B", "C"], TimingLog(host).Select(m => m.Groups["name"].Value));
    }

    [Fact]
    public void A_destroyed_entry_is_skipped_and_one_destroyed_while_coming_up_does_not_hold_back_the_rest()
    {
        using var host = NewHost();
        var objects = LoaderWith(host, "A", "B", "C", "D");
        // B is destroyed before the first step, so the loader meets a dead entry when it moves on
        // from A.
        using (host.Enter())
            objects["B"].SceneObject.DestroyImmediate();

        Run(host, objects, frames: 2, out _);
        Assert.True(objects["A"].IsInitialized);
        Assert.True(objects["C"].SceneObject.ActiveSelf, "C follows A straight away: destroyed B is passed over");
        // C goes while the loader is waiting for it to finish its first frame; a loader that
        // waited only for that would never reach D.
        using (host.Enter())
            objects["C"].SceneObject.DestroyImmediate();

        // Frame numbers start again from 1 in this second run, so they cannot be compared with
        // those of the first.
        var firstActive = Run(host, objects, frames: 10, out _);
        Assert.True(firstActive.ContainsKey("D"), "D still comes up after C was destroyed before its first frame ended");
        Assert.True(objects["D"].IsInitialized);
        // Neither destroyed object logs a time, as neither got through its first frame.
        Assert.Equal(["A", "D"], TimingLog(host).Select(m => m.Groups["name"].Value));
    }

    [Fact]
    public void An_arena_stores_its_heavier_parts_switched_off_and_switches_them_on_one_by_one()
    {
        using var host = NewHost();
        var map = MapLibrary.LoadAll()[0];
        using (host.Enter())
            ArenaScene.Register(host, map);
        host.Scenes.LoadScene(map.SceneName);
        host.Step(Frame);

        string[] parts = [ArenaEnvironment.LampsName, ArenaEnvironment.PropsName, ArenaEnvironment.DecorationName, ArenaEnvironment.PickupStandsName];
        var environment = host.Scenes.LoadedScenes[0].RootObjects.Single(o => o.Name == ArenaEnvironment.RootName);
        var found = environment.GetComponentsInChildren<AsyncEnvironmentObject>(includeInactive: true);
        // The hierarchy order of the parts is also the order in which they come up, which the
        // timing log confirms at the end.
        Assert.Equal(parts, found.Select(o => o.SceneObject.Name));
        Assert.Equal(1, found.Count(o => o.SceneObject.ActiveSelf));

        var maxActive = 1;
        // Stops when everything is up, or after 20 frames, so that a stuck loader fails the check
        // below instead of hanging the test.
        for (var frame = 0; frame < 20 && !found.All(o => o.IsInitialized); frame++)
        {
            var activeBefore = found.Count(o => o.SceneObject.ActiveSelf);
            host.Step(Frame);
            // Measures how many parts became active within this one frame. Since maxActive starts
            // at 1, only a frame that switches on two or more can raise it.
            maxActive = Math.Max(maxActive, found.Count(o => o.SceneObject.ActiveSelf) - activeBefore);
        }
        Assert.All(found, o => Assert.True(o.IsInitialized, $"{o.SceneObject.Name} came up"));
        Assert.Equal(1, maxActive);
        Assert.Equal(parts, TimingLog(host).Select(m => m.Groups["name"].Value));
        // Lights sit in the parts that were switched off, so their number matching the map's lamps
        // shows that the lamps really were built.
        Assert.Equal(map.Props.Count(p => p.Kind == MapPropKind.Lamp),
            environment.GetComponentsInChildren<Tessix.Engine.Rendering.Light>().Length);
    }

    [Fact]
    public void The_environment_loader_puts_its_template_under_itself_where_the_template_places_it_in_the_world()
    {
        using var host = NewHost();
        SceneObject loaderObject;
        using (host.Enter())
        {
            loaderObject = new SceneObject("Loader");
            // The loader stands away from the origin so that world and local placement differ: had
            // the template's position been taken as local, Hall would end up at x = 11 instead of
            // 1.
            loaderObject.Transform.Position = new Vector3(10f, 0f, 0f);
            loaderObject.AddComponent<EnvironmentLoader>().EnvironmentTemplate =
                new ObjectTemplate("Hall", root => root.Transform.Position = new Vector3(1f, 2f, 3f));
        }
        host.Step(Frame);

        var hall = Assert.Single(loaderObject.Transform.Children).SceneObject;
        Assert.Equal("Hall", hall.Name);
        Assert.Equal(new Vector3(1f, 2f, 3f), hall.Transform.Position);
    }

    /// <summary>
    /// Each host gets its own preferences path, so tests do not share saved settings.
    /// </summary>
    private static EngineHost NewHost() =>
        new(new HostOptions { PreferencesPath = Path.Combine(Path.GetTempPath(), "tessix-tests", Guid.NewGuid() + ".json") });

    /// <summary>A loader with inactive environment objects of these names below it, in this order.</summary>
    private static Dictionary<string, AsyncEnvironmentObject> LoaderWith(EngineHost host, params string[] names)
    {
        using var _ = host.Enter();
        var root = new SceneObject("Environment");
        var objects = new Dictionary<string, AsyncEnvironmentObject>();
        foreach (var name in names)
        {
            var child = new SceneObject(name);
            child.Transform.SetParent(root.Transform, worldPositionStays: false);
            objects[name] = child.AddComponent<AsyncEnvironmentObject>();
            // Switched off before any frame is stepped, so the object cannot initialise until the
            // loader turns it on.
            child.SetActive(false);
        }
        // The loader comes last, when all the children are in place and inactive.
        root.AddComponent<AsyncEnvironemntLoader>();
        return objects;
    }

    /// <summary>Steps the host and notes the frame (from 1) in which each object was first seen active and first seen initialised.</summary>
    private static Dictionary<string, int> Run(EngineHost host, Dictionary<string, AsyncEnvironmentObject> objects, int frames,
        out Dictionary<string, int> firstInitialised)
    {
        var firstActive = new Dictionary<string, int>();
        firstInitialised = [];
        for (var frame = 1; frame <= frames; frame++)
        {
            host.Step(Frame);
            foreach (var (name, o) in objects)
            {
                // A destroyed object is passed over before its state is read; it keeps any frame
                // noted earlier but gains no new one.
                if (o.IsDestroyed)
                    continue;
                if (o.SceneObject.ActiveSelf)
                    firstActive.TryAdd(name, frame);
                if (o.IsInitialized)
                    firstInitialised.TryAdd(name, frame);
            }
        }
        return firstActive;
    }

    private static List<System.Text.RegularExpressions.Match> TimingLog(EngineHost host) =>
        host.Log.Entries.Select(e => TimingLine().Match(e.Text)).Where(m => m.Success).ToList();

    /// <summary>
    /// Accepts a negative time and exponent notation, as in "Initializing of A took 1.5E-05Seconds
    /// ". The space before the end is part of the logged line, and without it nothing would match.
    /// </summary>
    [GeneratedRegex(@"^Initializing of (?<name>.+) took -?\d+(\.\d+)?(E[-+]?\d+)?Seconds $")]
    private static partial Regex TimingLine();
}
