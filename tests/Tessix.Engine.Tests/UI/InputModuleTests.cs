/*
 * Checks which input module an event system picks each step and which hooks it calls on the
 * others. A scene supplies the desktop module, and a logging HookModule is added beside it as the
 * rival. Each test steps the scene and compares the log of calls in order, so the log is cleared
 * before a step whose calls are to be read alone.
 */
using System.Numerics;
using Tessix.Engine.UI;

namespace Tessix.Engine.Tests.UI;

public sealed class InputModuleTests : IDisposable
{
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>A module that wants to run while <see cref="Wants"/> is set and logs every hook the event system calls.</summary>
    private sealed class HookModule : BaseInputModule
    {
        public List<string> Calls { get; } = [];

        public bool Wants { get; set; }

        public bool Supported { get; set; } = true;

        public override void UpdateModule() => Calls.Add("Update");

        public override bool IsModuleSupported() => Supported;

        /// <summary>
        /// Wants only narrows the base answer: both must be true before this module asks to run.
        /// </summary>
        public override bool ShouldActivateModule() => base.ShouldActivateModule() && Wants;

        public override void ActivateModule() => Calls.Add("Activate");

        public override void DeactivateModule() => Calls.Add("Deactivate");

        public override void Process() => Calls.Add("Process");
    }

    [Fact]
    public void TheFirstModuleThatWantsToRunTakesOverAndOnlyTheActiveOneProcesses()
    {
        // The desktop module comes first on the object; without mouse movement it does not ask to run.
        var hooks = scene.EventSystem.SceneObject.AddComponent<HookModule>();
        scene.Step();
        Assert.Same(scene.Module, scene.EventSystem.CurrentInputModule);
        // Update reaches a module that is not the active one, while Process does not.
        Assert.Equal(["Update"], hooks.Calls);

        hooks.Wants = true;
        hooks.Calls.Clear();
        scene.Step();
        Assert.Same(hooks, scene.EventSystem.CurrentInputModule);
        // The takeover happens within one step: the new module is activated and already processes
        // in that same frame.
        Assert.Equal(["Update", "Activate", "Process"], hooks.Calls);

        // Moving the mouse makes the desktop module want to run again; it comes first.
        hooks.Calls.Clear();
        scene.Input.MoveMouse(new Vector2(10f, 10f));
        scene.Step();
        Assert.Same(scene.Module, scene.EventSystem.CurrentInputModule);
        // There is no Process here, because the desktop module takes over before processing in
        // this step.
        Assert.Equal(["Update", "Deactivate"], hooks.Calls);
    }

    [Fact]
    public void WithoutAnInputSourceTheDesktopModuleIsNotSupported()
    {
        scene.Module.Input = null;
        // The module's own input and the host's installed source are both cleared, so neither can
        // supply one.
        UIInput.Install(scene.Host, null);
        var hooks = scene.EventSystem.SceneObject.AddComponent<HookModule>();
        // With this module unsupported as well there is nothing to fall back on, so the current
        // module stays null, though Update still comes.
        hooks.Supported = false;

        scene.Step();

        Assert.False(scene.Module.IsModuleSupported());
        Assert.Null(scene.EventSystem.CurrentInputModule);
        Assert.Equal(["Update"], hooks.Calls);
    }

    [Fact]
    public void OnlyTheCurrentEventSystemRuns()
    {
        var second = new SceneObject("SecondEvents");
        var secondSystem = second.AddComponent<EventSystem>();
        var secondHooks = second.AddComponent<HookModule>();
        secondHooks.Wants = true;

        scene.Step();
        Assert.Same(scene.EventSystem, EventSystem.Current);
        // Being wanted is not enough: modules of an event system that is not current do not even
        // get Update.
        Assert.Empty(secondHooks.Calls);

        EventSystem.Current = secondSystem;
        scene.Step();
        Assert.Equal(["Update", "Activate", "Process"], secondHooks.Calls);
    }
}
