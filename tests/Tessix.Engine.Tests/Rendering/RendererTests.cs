/*
 * Covers the rendering components without a window: which renderers are registered for drawing,
 * how hosts keep their render state apart, line interpolation, panel canvases and screenshots.
 * Each test creates a host first, and scene objects and the static RenderSettings then attach to
 * the host created last. Results are read through RenderRegistry.For(host), or from the component
 * itself.
 */
using System.Numerics;
using Tessix.Engine.Rendering;

namespace Tessix.Engine.Tests;

public sealed class RendererTests
{
    /// <summary>
    /// The GUID gives each host its own preferences path, so tests cannot affect each other through
    /// that file.
    /// </summary>
    private static EngineHost NewHost() =>
        new(new HostOptions { PreferencesPath = Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".json"), RandomSeed = 1 });

    [Fact]
    public void Only_enabled_renderers_on_active_objects_are_drawn()
    {
        using var host = NewHost();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var renderer = child.AddComponent<MeshRenderer>();
        // Fetched once and reused for all the checks below, so it must be a live collection that
        // follows later changes rather than a snapshot.
        var drawn = RenderRegistry.For(host).MeshRenderers;
        Assert.Contains(renderer, drawn);

        renderer.Enabled = false;
        Assert.DoesNotContain(renderer, drawn);
        renderer.Enabled = true;
        // The child's own active flag is untouched; being below an inactive parent is enough to
        // take its renderer out.
        parent.SetActive(false);
        Assert.DoesNotContain(renderer, drawn);
        parent.SetActive(true);
        Assert.Contains(renderer, drawn);
        child.DestroyImmediate();
        Assert.DoesNotContain(renderer, drawn);
    }

    [Fact]
    public void Hosts_keep_their_own_renderers_and_sky()
    {
        using var first = NewHost();
        new SceneObject("a").AddComponent<MeshRenderer>();
        RenderSettings.ClearColor = Color.Red;
        // Creating the second host makes it current, so the same static ClearColor now reads the
        // second host's value, while the first keeps its red in its own registry.
        using var second = NewHost();
        Assert.Empty(RenderRegistry.For(second).MeshRenderers);
        Assert.NotEqual(Color.Red, RenderSettings.ClearColor);
        Assert.Single(RenderRegistry.For(first).MeshRenderers);
        Assert.Equal(Color.Red, RenderRegistry.For(first).ClearColor);
    }

    [Fact]
    public void A_line_interpolates_width_and_colour_and_follows_its_object_in_local_space()
    {
        using var host = NewHost();
        var line = new SceneObject("laser").AddComponent<LineRenderer>();
        line.StartWidth = 0.2f;
        line.EndWidth = 0f;
        line.StartColor = new Color(1f, 1f, 1f, 0.25f);
        line.EndColor = new Color(1f, 1f, 1f, 0f);
        // Halfway from 0.2 to 0 is 0.1, and halfway from alpha 0.25 to 0 is 0.125.
        Assert.Equal(0.1f, line.WidthAt(0.5f), 5);
        Assert.Equal(0.125f, line.ColorAt(0.5f).A, 5);

        line.SetPositions([Vector3.Zero, new Vector3(0f, 0f, 2f)]);
        // World-space points ignore the object's move, so point 1 stays at (0, 0, 2); once the
        // line is local, the same point gains the offset and becomes (1, 0, 2).
        line.Transform.Position = new Vector3(1f, 0f, 0f);
        Assert.Equal(new Vector3(0f, 0f, 2f), line.GetWorldPosition(1));
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(1f, 0f, 2f), line.GetWorldPosition(1));
    }

    [Fact]
    public void A_panel_canvas_grows_its_version_only_when_its_content_changes()
    {
        using var host = NewHost();
        var panel = new SceneObject("panel").AddComponent<PanelCanvas>();
        var text = panel.AddText(Vector2.Zero, new Vector2(100f, 20f), "Ready", 16f, Color.White);
        var version = panel.ContentVersion;
        // Neither writing the same text again nor changing the panel's alpha counts as new
        // content, so the version must stay as it was.
        panel.SetText(text, "Ready");
        panel.Alpha = 0.5f;
        Assert.Equal(version, panel.ContentVersion);
        panel.SetText(text, "Go");
        Assert.True(panel.ContentVersion > version);
        Assert.Contains(panel, RenderRegistry.For(host).Canvases);

        var list = new CanvasDrawList();
        panel.BuildDrawList(list);
        Assert.Equal("Go", Assert.Single(list.Commands).Text);
    }

    [Fact]
    public void A_panel_canvas_is_centred_on_its_object_and_faces_along_its_forward_axis()
    {
        using var host = NewHost();
        var panel = new SceneObject("panel").AddComponent<PanelCanvas>();
        panel.Size = new Vector2(1000f, 500f);
        panel.MetersPerUnit = 0.002f;
        panel.Transform.SetPositionAndRotation(new Vector3(0f, 2f, 3f), Rotation.Euler(0f, 90f, 0f));
        // At 0.002 metres per unit the panel measures 2 by 1 metres. Its centre (500, 250) falls
        // on the object, and the right edge lies 500 units, or 1 metre, away, which takes z from 3
        // to 2.
        var toWorld = panel.CanvasToWorld;
        var centre = Vector3.Transform(new Vector3(500f, 250f, 0f), toWorld);
        var rightEdge = Vector3.Transform(new Vector3(1000f, 250f, 0f), toWorld);
        Assert.True(Vector3.Distance(new Vector3(0f, 2f, 3f), centre) < 1e-4f, $"centre at {centre}");
        // Turned right by 90 degrees, the panel's right edge lies towards −z.
        Assert.True(Vector3.Distance(new Vector3(0f, 2f, 2f), rightEdge) < 1e-4f, $"right edge at {rightEdge}");
    }

    [Fact]
    public void Screen_capture_in_a_headless_host_writes_nothing_and_says_so()
    {
        using var host = NewHost();
        // A fresh name rules out a leftover file, so a file found at this path could only come
        // from the capture.
        var path = Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".png");
        ScreenCapture.CaptureScreenshot(path, 2);
        // The request is dealt with during the step: it must leave the pending list and log a
        // message even though no image is written.
        host.Step(1f / 60f);
        Assert.False(File.Exists(path));
        Assert.Empty(RenderRegistry.For(host).PendingCaptures);
        Assert.True(host.Log.ContainsFragment("Screen capture skipped"));
    }
}
