using Tessix.Engine.Rendering;

namespace Tessix.Engine.UI;

/// <summary>
/// Finds what a pointer hits, for the event system, which asks every enabled ray caster of the host in
/// turn and sorts all their hits (see <see cref="RaycastResultComparer"/>).
/// </summary>
public abstract class BaseRaycaster : Behaviour
{
    private static readonly HostLocal<List<BaseRaycaster>> raycasters = new(() => []);

    /// <summary>The enabled ray casters of a host, in the order they were enabled.</summary>
    public static IReadOnlyList<BaseRaycaster> All(EngineHost host) => raycasters.Get(host);

    /// <summary>Appends this ray caster's hits under the pointer to <paramref name="resultAppendList"/>.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    /// <summary>The camera that sees what this ray caster hits.</summary>
    public abstract Camera? EventCamera { get; }

    /// <summary>Higher priorities sort first among ray casters; the lowest by default.</summary>
    public virtual int SortOrderPriority => int.MinValue;

    public virtual int RenderOrderPriority => int.MinValue;

    protected override void OnEnable() => raycasters.Get(Host).Add(this);

    protected override void OnDisable() => raycasters.Get(Host).Remove(this);
}
