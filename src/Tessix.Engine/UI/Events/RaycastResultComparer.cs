namespace Tessix.Engine.UI;

/// <summary>
/// Orders the hits of all ray casters, best first: higher camera depth, higher ray caster priority, higher
/// sorting layer and order, higher drawing depth on one ray caster, nearer, then query order.
/// </summary>
public sealed class RaycastResultComparer : IComparer<RaycastResult>
{
    public static RaycastResultComparer Instance { get; } = new();

    /// <summary>The same order as a delegate made once: sorting with the comparer itself makes a delegate of it each time.</summary>
    public static Comparison<RaycastResult> Comparison { get; } = Instance.Compare;

    public int Compare(RaycastResult lhs, RaycastResult rhs)
    {
        if (lhs.Module != rhs.Module && lhs.Module is not null && rhs.Module is not null)
        {
            var lhsCamera = lhs.Module.EventCamera;
            var rhsCamera = rhs.Module.EventCamera;
            if (lhsCamera is not null && rhsCamera is not null && lhsCamera.Depth != rhsCamera.Depth)
                return rhsCamera.Depth.CompareTo(lhsCamera.Depth);
            if (lhs.Module.SortOrderPriority != rhs.Module.SortOrderPriority)
                return rhs.Module.SortOrderPriority.CompareTo(lhs.Module.SortOrderPriority);
            if (lhs.Module.RenderOrderPriority != rhs.Module.RenderOrderPriority)
                return rhs.Module.RenderOrderPriority.CompareTo(lhs.Module.RenderOrderPriority);
        }
        if (lhs.SortingLayer != rhs.SortingLayer)
            return rhs.SortingLayer.CompareTo(lhs.SortingLayer);
        if (lhs.SortingOrder != rhs.SortingOrder)
            return rhs.SortingOrder.CompareTo(lhs.SortingOrder);
        // Depths only mean something within one canvas.
        if (lhs.Depth != rhs.Depth && lhs.Module == rhs.Module)
            return rhs.Depth.CompareTo(lhs.Depth);
        if (lhs.Distance != rhs.Distance)
            return lhs.Distance.CompareTo(rhs.Distance);
        return lhs.Index.CompareTo(rhs.Index);
    }
}
