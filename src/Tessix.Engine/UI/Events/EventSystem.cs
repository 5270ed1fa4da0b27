namespace Tessix.Engine.UI;

/// <summary>
/// The hub of a host's user-interface events: it holds the current selection, asks every ray caster for
/// hits, and each update runs the input module on its object that wants to be active. Only the current
/// event system of a host (the first one enabled, unless another is made current) runs.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private static readonly HostLocal<List<EventSystem>> systems = new(() => []);

    private readonly List<BaseInputModule> modules = [];
    private readonly List<BaseRaycaster> raycasterScratch = [];
    private SceneObject? currentSelected;
    private bool selecting;
    private BaseEventData? dummyData;

    /// <summary>The current host's running event system.</summary>
    public static EventSystem? Current
    {
        get
        {
            var list = systems.Value;
            return list.Count > 0 ? list[0] : null;
        }
        set
        {
            var list = systems.Value;
            if (value is null || !list.Remove(value))
                return;
            list.Insert(0, value);
        }
    }

    /// <summary>Selected when a module activates and nothing else is selected.</summary>
    public SceneObject? FirstSelectedObject { get; set; }

    public SceneObject? CurrentSelectedObject => currentSelected is { IsDestroyed: false } ? currentSelected : null;

    /// <summary>Pixels a plain pointer must move with its button held before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>Whether modules send move, submit and cancel to the selection.</summary>
    public bool SendNavigationEvents { get; set; } = true;

    public BaseInputModule? CurrentInputModule { get; private set; }

    /// <summary>True while a selection change is sending its deselect and select events.</summary>
    public bool AlreadySelecting => selecting;

    /// <summary>Makes <paramref name="selected"/> the selection, sending deselect to the old one and select to the new.</summary>
    public void SetSelectedGameObject(SceneObject? selected, BaseEventData? eventData = null)
    {
        if (selecting)
        {
            Host.Log.Write(LogLevel.Error, $"Attempting to select '{selected?.Name}' while already selecting an object.");
            return;
        }
        if (selected == CurrentSelectedObject)
            return;
        eventData ??= dummyData ??= new BaseEventData(this);
        selecting = true;
        try
        {
            eventData.Reset();
            ExecuteEvents.Execute(CurrentSelectedObject, eventData, ExecuteEvents.DeselectHandler);
            currentSelected = selected;
            eventData.Reset();
            ExecuteEvents.Execute(selected, eventData, ExecuteEvents.SelectHandler);
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>Asks every enabled ray caster of the host for hits under the pointer and sorts them, best first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        // A ray caster may switch itself off while casting: walk a copy, kept for the next frame.
        raycasterScratch.Clear();
        raycasterScratch.AddRange(BaseRaycaster.All(Host));
        foreach (var raycaster in raycasterScratch)
        {
            if (raycaster.IsActiveAndEnabled)
                raycaster.Raycast(eventData, results);
        }
        results.Sort(RaycastResultComparer.Comparison);
    }

    /// <summary>Whether the pointer with that id is over an object with a user-interface hit.</summary>
    public bool IsPointerOverGameObject(int pointerId = PointerInputModule.MouseLeftId) =>
        CurrentInputModule is not null && CurrentInputModule.IsPointerOverGameObject(pointerId);

    protected override void OnEnable() => systems.Get(Host).Add(this);

    protected override void OnDisable()
    {
        systems.Get(Host).Remove(this);
        if (CurrentInputModule is not null)
        {
            CurrentInputModule.DeactivateModule();
            CurrentInputModule = null;
        }
    }

    // Modules track their devices every frame, the active one only processes; a module that becomes active
    // processes in the same frame, so the press that woke it is not lost.
    protected override void Update()
    {
        if (systems.Get(Host) is not { Count: > 0 } list || list[0] != this)
            return;
        SceneObject.GetComponents(modules);
        modules.RemoveAll(static m => !m.IsActiveAndEnabled);
        foreach (var module in modules)
            module.UpdateModule();

        if (CurrentInputModule is not null && !modules.Contains(CurrentInputModule))
        {
            CurrentInputModule.DeactivateModule();
            CurrentInputModule = null;
        }

        foreach (var module in modules)
        {
            if (module.IsModuleSupported() && module.ShouldActivateModule())
            {
                if (CurrentInputModule != module)
                    ChangeModule(module);
                break;
            }
        }
        if (CurrentInputModule is null)
        {
            foreach (var module in modules)
            {
                if (module.IsModuleSupported())
                {
                    ChangeModule(module);
                    break;
                }
            }
        }
        CurrentInputModule?.Process();
    }

    private void ChangeModule(BaseInputModule module)
    {
        CurrentInputModule?.DeactivateModule();
        CurrentInputModule = module;
        module.ActivateModule();
    }

    public override string ToString() =>
        $"EventSystem (selected {CurrentSelectedObject?.Name ?? "-"}, module {CurrentInputModule?.GetType().Name ?? "-"})";
}
