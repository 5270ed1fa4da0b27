using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Rendering;

namespace TessixLobby.Pointer;

/// <summary>
/// The ring that marks where the pointer ray hits: one per host, made from the "GazePointerRing" template
/// on first use. The input module places it every frame the ray hits something and asks it to show; it
/// grows with distance so that it always covers the same visual angle, and fades out by itself once the
/// requests stop.
/// </summary>
public sealed class ControllerOVRGazePointer : Behaviour
{
    public const string TemplateName = "GazePointerRing";
    public const string TrailFollowerName = "TrailFollower";

    private static readonly HostLocal<ControllerOVRGazePointer?> instance = new();
    private static readonly HostLocal<bool> missingTemplateReported = new();

    private int positionSetsThisFrame;
    private Vector3 lastPosition;
    private float lastShowRequestTime;
    private float lastHideRequestTime;

    /// <summary>A child that trails the ring's motion; the child "TrailFollower" unless set.</summary>
    public Transform? TrailFollower { get; set; }

    /// <summary>The ring fades out unless show requests keep coming.</summary>
    public bool HideByDefault { get; set; } = true;

    /// <summary>Seconds after the last show request until the ring is fully faded.</summary>
    public float ShowTimeoutPeriod { get; set; } = 1f;

    /// <summary>Seconds a hide request lasts.</summary>
    public float HideTimeoutPeriod { get; set; } = 0.1f;

    /// <summary>A hide request dims the ring instead of hiding it at once.</summary>
    public bool DimOnHideRequest { get; set; } = true;

    /// <summary>Ring scale per unit of distance from the ray's origin.</summary>
    public float DepthScaleMultiplier { get; set; } = 0.03f;

    /// <summary>The ray's origin and orientation; the main camera's transform unless set.</summary>
    public Transform? RayTransform { get; set; }

    /// <summary>Ring radius at scale 1.</summary>
    public float CursorRadius { get; set; } = 1f;

    /// <summary>An optional indicator of selection progress; the one on the ring unless set.</summary>
    public IProgressIndicator? ProgressIndicator { get; set; }

    public bool Hidden { get; private set; }

    /// <summary>The ring's uniform scale.</summary>
    public float CurrentScale { get; private set; } = 1f;

    /// <summary>Distance from the ray's origin at the last placement.</summary>
    public float Depth { get; private set; }

    /// <summary>The ring's movement over the last frame.</summary>
    public Vector3 PositionDelta { get; private set; }

    /// <summary>
    /// The host's ring, made from the template on first use; null when the template is missing (logged
    /// once), in which case placement has no target.
    /// </summary>
    public static ControllerOVRGazePointer? Instance
    {
        get
        {
            if (instance.Value is { IsDestroyed: false } live)
                return live;
            var host = EngineHost.Current;
            Log.Info("Instanciating GazePointer");
            if (host.Templates.Find(TemplateName) is not { } template)
            {
                if (!missingTemplateReported.Value)
                {
                    missingTemplateReported.Value = true;
                    Log.Error($"No object template \"{TemplateName}\": the pointer ring cannot be shown.");
                }
                return null;
            }
            var ring = host.Objects.Instantiate(template);
            if (!ring.IsDestroyed && ring.Transform.Parent is null)
                ring.DontDestroyOnLoad();
            return instance.Value is { IsDestroyed: false } created ? created : null;
        }
    }

    /// <summary>How visible the ring should be now, 0 to 1: fading after the last show request, dimmed during a hide request.</summary>
    public float VisibilityStrength
    {
        get
        {
            var now = Host.Time.Time;
            var show = HideByDefault ? Math.Clamp(1f - (now - lastShowRequestTime) / ShowTimeoutPeriod, 0f, 1f) : 1f;
            var hide = now < lastHideRequestTime + HideTimeoutPeriod ? (DimOnHideRequest ? 0.1f : 0f) : 1f;
            return MathF.Min(show, hide);
        }
    }

    /// <summary>The progress indicator's value; 0, and setting it does nothing, without one.</summary>
    public float SelectionProgress
    {
        get => ProgressIndicator?.CurrentProgress ?? 0f;
        set
        {
            if (ProgressIndicator is { } indicator)
                indicator.CurrentProgress = value;
        }
    }

    public float GetCurrentRadius() => CursorRadius * CurrentScale;

    /// <summary>Puts the ring at <paramref name="position"/>, facing along <paramref name="normal"/>, scaled by its distance from the ray's origin.</summary>
    public void SetPosition(Vector3 position, Vector3 normal)
    {
        Transform.Position = position;
        var rayTransform = CurrentRayTransform();
        Transform.Rotation = Rotation.LookRotation(normal, rayTransform?.Up ?? Vector3.UnitY);
        if (rayTransform is not null)
        {
            Depth = Vector3.Distance(rayTransform.Position, position);
            CurrentScale = Depth * DepthScaleMultiplier;
            Transform.LocalScale = new Vector3(CurrentScale);
        }
        positionSetsThisFrame++;
    }

    /// <summary>Puts the ring at <paramref name="position"/>, facing along the ray.</summary>
    public void SetPosition(Vector3 position) => SetPosition(position, CurrentRayTransform()?.Forward ?? Vector3.UnitZ);

    public void RequestShow()
    {
        Show();
        lastShowRequestTime = Host.Time.Time;
    }

    public void RequestHide()
    {
        if (!DimOnHideRequest)
            Hide();
        lastHideRequestTime = Host.Time.Time;
    }

    protected override void Awake()
    {
        CurrentScale = 1f;
        if (instance.Value is { IsDestroyed: false } existing && existing != this)
        {
            Enabled = false;
            SceneObject.DestroyImmediate();
            return;
        }
        instance.Value = this;
        TrailFollower ??= Transform.Find(TrailFollowerName);
        ProgressIndicator ??= GetComponent<IProgressIndicator>();
    }

    protected override void Update()
    {
        CurrentRayTransform();
        var strength = VisibilityStrength;
        if (strength <= 0f && !Hidden)
            Hide();
        else if (strength > 0f && Hidden)
            Show();
    }

    // Runs after every update, so after the input module has placed the ring for this frame.
    protected override void LateUpdate()
    {
        if (positionSetsThisFrame == 0 && CurrentRayTransform() is { } rayTransform)
            Transform.Rotation = Rotation.LookRotation(rayTransform.Forward, rayTransform.Up);
        var position = Transform.Position;
        if (TrailFollower is { } trail && !trail.SceneObject.IsDestroyed)
        {
            var up = VectorUtil.NormalizedOrZero(lastPosition - position);
            if (up != Vector3.Zero)
                trail.Rotation = Rotation.LookRotation(Transform.Forward, up);
        }
        PositionDelta = position - lastPosition;
        lastPosition = position;
        positionSetsThisFrame = 0;
    }

    protected override void OnDestroy()
    {
        if (instance.Get(Host) == this)
            instance.Set(Host, null);
    }

    private Transform? CurrentRayTransform()
    {
        if (RayTransform is { SceneObject.IsDestroyed: false } set)
            return set;
        RayTransform = Camera.Main?.Transform;
        return RayTransform;
    }

    private void Show()
    {
        foreach (var child in Transform.Children)
            child.SceneObject.SetActive(true);
        if (GetComponent<Renderer>() is { } renderer)
            renderer.Enabled = true;
        Hidden = false;
    }

    private void Hide()
    {
        foreach (var child in Transform.Children)
            child.SceneObject.SetActive(false);
        if (GetComponent<Renderer>() is { } renderer)
            renderer.Enabled = false;
        Hidden = true;
    }
}
