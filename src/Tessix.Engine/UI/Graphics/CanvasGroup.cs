namespace Tessix.Engine.UI;

/// <summary>
/// Fades and gates everything below it: its alpha multiplies into every graphic's drawn alpha (at 0 they are
/// not drawn at all), and it can make the controls below non-interactable or let pointer rays pass through.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set
        {
            var clamped = MathUtil.Clamp01(value);
            if (clamped == alpha)
                return;
            alpha = clamped;
            MarkCanvases();
        }
    }

    /// <summary>Controls below take input only while every group above them allows it.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, pointer rays pass through the graphics below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Groups above this one do not apply to what is below it.</summary>
    public bool IgnoreParentGroups { get; set; }

    protected override void OnEnable() => MarkCanvases();

    protected override void OnDisable() => MarkCanvases();

    private void MarkCanvases()
    {
        if (IsDestroyed)
            return;
        for (var t = Transform; t is not null; t = t.Parent)
            t.SceneObject.GetComponent<Canvas>()?.MarkChanged();
    }
}
