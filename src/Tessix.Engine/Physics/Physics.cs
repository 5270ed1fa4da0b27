using System.Numerics;

namespace Tessix.Engine.Physics;

/// <summary>
/// Physics queries of the current host, for components. Layer masks have bit n for layer n; the default
/// mask skips layer 2 ("Ignore Raycast"). Trigger colliders are skipped unless a query asks for them.
/// A cast that starts inside a collider does not hit that collider.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 2;
    public const int AllLayers = -1;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private static PhysicsWorld World => PhysicsWorld.Of(EngineHost.Current);

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(ray.Origin, ray.Direction, out _, maxDistance, layerMask, triggers);

    /// <summary>
    /// The nearest hit along the ray past every collider of <paramref name="ignore"/> and its children: a body that
    /// looks or feels past itself, without collecting and sorting every hit to skip its own.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers, Transform ignore)
    {
        ArgumentNullException.ThrowIfNull(ignore);
        return World.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers, ignore);
    }

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var world = World;
        world.RaycastAll(origin, direction, world.HitScratch, maxDistance, layerMask, triggers);
        return [.. world.HitScratch];
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, triggers);

    /// <summary>The nearest hits along the ray into <paramref name="results"/>, nearest first; answers how many.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var world = World;
        world.RaycastAll(ray.Origin, ray.Direction, world.HitScratch, maxDistance, layerMask, triggers);
        return CopyOut(world.HitScratch, results);
    }

    /// <summary>Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/>; the hit's distance is how far its centre went.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, triggers);

    public static bool SphereCast(Ray ray, float radius, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCast(ray.Origin, radius, ray.Direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The nearest hit of the swept sphere past every collider of <paramref name="ignore"/> and its children.</summary>
    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers, Transform ignore)
    {
        ArgumentNullException.ThrowIfNull(ignore);
        return World.SphereCastPast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, triggers, ignore);
    }

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var world = World;
        world.SphereCastAll(origin, radius, direction, world.HitScratch, maxDistance, layerMask, triggers);
        return [.. world.HitScratch];
    }

    public static RaycastHit[] SphereCastAll(Ray ray, float radius, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        SphereCastAll(ray.Origin, radius, ray.Direction, maxDistance, layerMask, triggers);

    /// <summary>The nearest hits of the swept sphere into <paramref name="results"/>, nearest first; answers how many.</summary>
    public static int SphereCastNonAlloc(Ray ray, float radius, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var world = World;
        world.SphereCastAll(ray.Origin, radius, ray.Direction, world.HitScratch, maxDistance, layerMask, triggers);
        return CopyOut(world.HitScratch, results);
    }

    /// <summary>Every collider touching or inside the sphere (all layers unless masked).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var world = World;
        world.OverlapSphere(position, radius, world.ColliderScratch, layerMask, triggers);
        return [.. world.ColliderScratch];
    }

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var world = World;
        world.OverlapSphere(position, radius, world.ColliderScratch, layerMask, triggers);
        return CopyOut(world.ColliderScratch, results);
    }

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var world = World;
        world.OverlapSphere(position, radius, world.ColliderScratch, layerMask, triggers);
        return world.ColliderScratch.Count > 0;
    }

    /// <summary>Every collider along the ray into <paramref name="results"/> (cleared first), nearest first: for callers that ask every frame.</summary>
    internal static void RaycastAll(Ray ray, float maxDistance, int layerMask, List<RaycastHit> results)
    {
        var world = World;
        world.RaycastAll(ray.Origin, ray.Direction, world.HitScratch, maxDistance, layerMask, QueryTriggerInteraction.UseGlobal);
        results.Clear();
        results.AddRange(world.HitScratch);
    }

    /// <summary>As <see cref="SphereCastAll(Ray, float, float, int, QueryTriggerInteraction)"/>, into <paramref name="results"/> (cleared first).</summary>
    internal static void SphereCastAll(Ray ray, float radius, float maxDistance, int layerMask, List<RaycastHit> results)
    {
        var world = World;
        world.SphereCastAll(ray.Origin, radius, ray.Direction, world.HitScratch, maxDistance, layerMask, QueryTriggerInteraction.UseGlobal);
        results.Clear();
        results.AddRange(world.HitScratch);
    }

    /// <summary>Makes queries see transforms moved since the last step (queries do this themselves).</summary>
    public static void SyncTransforms() => World.SyncTransforms();

    private static int CopyOut<T>(List<T> found, T[] results)
    {
        var count = Math.Min(found.Count, results.Length);
        found.CopyTo(0, results, 0, count);
        return count;
    }
}
