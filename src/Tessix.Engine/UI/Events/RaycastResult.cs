using System.Numerics;

namespace Tessix.Engine.UI;

/// <summary>One object a ray caster found under a pointer, with what the event system sorts by.</summary>
public struct RaycastResult
{
    public SceneObject? SceneObject { get; set; }

    public BaseRaycaster? Module { get; set; }

    /// <summary>Distance from the ray's origin to the hit.</summary>
    public float Distance { get; set; }

    /// <summary>Position among the results of the query that produced it.</summary>
    public int Index { get; set; }

    /// <summary>Drawing depth of a graphic hit; 0 for physics hits.</summary>
    public int Depth { get; set; }

    public int SortingLayer { get; set; }

    public int SortingOrder { get; set; }

    public Vector3 WorldPosition { get; set; }

    public Vector3 WorldNormal { get; set; }

    public Vector2 ScreenPosition { get; set; }

    public readonly bool IsValid => Module is not null && SceneObject is { IsDestroyed: false };

    public override readonly string ToString() =>
        IsValid ? $"{SceneObject!.Name} via {Module!.GetType().Name} at {Distance:0.###} (depth {Depth})" : "no hit";
}
