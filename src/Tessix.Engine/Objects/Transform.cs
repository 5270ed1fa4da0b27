/*
 * Stores each object's local pose and its parent and child links, and works out world poses on
 * demand. A change to the pose or parent calls MarkDirty, which invalidates this transform and its
 * descendants; the next world read calls Refresh, which pulls the parent's values up the chain and
 * caches the result. World setters convert their input to local values with the current parent, so
 * the parent must be in place before a world pose is assigned. SetParent also keeps the scene's
 * root list and the active state of components in step with the hierarchy.
 */
using System.Numerics;

namespace Tessix.Engine;

/// <summary>
/// Pose and place in the hierarchy of a scene object. World values are derived from the local ones and
/// cached until this transform or an ancestor changes. Matrices follow System.Numerics (row vectors:
/// world = local * parent).
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// List order is sibling order. A transform is in its parent's list exactly while its own
    /// parent field points there, so the two must change together.
    /// </summary>
    private readonly List<Transform> children = [];
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    /// <summary>
    /// This matrix and the world rotation are valid only while worldDirty is false, so reads go
    /// through Refresh.
    /// </summary>
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool worldDirty = true;

    /// <summary>Grows whenever this transform's world pose may have changed (its own or an ancestor's).</summary>
    public int Version { get; private set; }

    public Transform? Parent => parent;

    public int ChildCount => children.Count;

    public TransformChildren Children => new(children);

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
                t = t.parent;
            return t;
        }
    }

    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Normalized so that repeated products do not drift away from unit length. The class
            // needs its qualifier because plain Rotation means the property of this type.
            localRotation = Engine.Rotation.Normalized(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Engine.Rotation.ToEuler(localRotation);
        set => LocalRotation = Engine.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return localToWorld.Translation;
        }
        set
        {
            // With an unrotated parent at x = 10 and scale 2, a world x of 14 becomes (14 - 10) /
            // 2 = 2 in local space.
            localPosition = parent is null ? value : parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }


    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set
        {
            value = Engine.Rotation.Normalized(value);
            // World rotation is parent * local, so local is inverse(parent) * world. Under a
            // parent turned 90 degrees about Y, a world turn of 120 is stored as 30.
            localRotation = parent is null ? value : Engine.Rotation.Normalized(Quaternion.Inverse(parent.Rotation) * value);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => Engine.Rotation.ToEuler(Rotation);
        set => Rotation = Engine.Rotation.Euler(value);
    }

    /// <summary>The world scale, ignoring any skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Engine.Rotation.LookRotation(value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        // Replaces the whole rotation and does not build on the current one, so an earlier turn
        // about this axis is not kept.
        set => Rotation = Engine.Rotation.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Engine.Rotation.FromToRotation(Vector3.UnitY, value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    /// <summary>
    /// Inverted again on each read, so callers converting many points should keep the result. A
    /// matrix without an inverse, as from a zero scale, yields identity.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Engine.Rotation.Normalized(rotation);
        // Both values are stored before one MarkDirty, so the subtree is walked once and Version
        // grows by 1; SetPositionAndRotation goes through two setters and grows it by 2.
        MarkDirty();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    /// <summary>Rotates a direction from local to world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector from local to world space with rotation and scale, without position.</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorldMatrix);

    public void Translate(Vector3 delta, bool inWorldSpace = false) =>
        Position += inWorldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles in degrees, about local axes unless <paramref name="inWorldSpace"/>.</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var delta = Engine.Rotation.Euler(eulerDegrees);
        // In a quaternion product the right factor applies first. Putting delta on the left turns
        // about world axes, on the right about the object's own axes.
        if (inWorldSpace)
            Rotation = delta * Rotation;
        else
            LocalRotation = localRotation * delta;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var direction = worldTarget - Position;
        // Compares the squared length, so targets closer than 1e-6 leave the rotation as it is;
        // they give no usable direction.
        if (direction.LengthSquared() > 1e-12f)
            Rotation = Engine.Rotation.LookRotation(direction, worldUp);
    }

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: to the root of its scene). With
    /// <paramref name="worldPositionStays"/> the world pose is kept and the local one recomputed; without
    /// it the local pose is kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
            return;
        // Starts at the new parent itself, so parenting to oneself is refused as well. These
        // checks come before the first change, so an exception leaves the hierarchy intact.
        for (var t = newParent; t is not null; t = t.parent)
        {
            if (t == this)
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{newParent!.Name}'.");
        }
        if (newParent is not null && newParent.Host != Host)
            throw new InvalidOperationException("A transform cannot be parented to an object of another host.");

        // World pose, active state and scene depend on the old parent chain, so they are read
        // before the links change.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        var wasActive = SceneObject.ActiveInHierarchy;
        var oldScene = SceneObject.Scene;
        if (parent is not null)
            parent.children.Remove(this);
        else
            oldScene?.RemoveRoot(SceneObject);
        parent = newParent;
        if (newParent is not null)
            newParent.children.Add(this);
        else
            (oldScene ?? Host.Scenes.ActiveScene).AddRoot(SceneObject);

        if (worldPositionStays)
        {
            // Solves for the local pose that gives the saved world pose under the new parent. A
            // world scale of 1 under a parent of scale 2 becomes 0.5.
            localPosition = newParent is null ? position : newParent.InverseTransformPoint(position);
            localRotation = newParent is null ? rotation : Engine.Rotation.Normalized(Quaternion.Inverse(newParent.Rotation) * rotation);
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
        }
        // Needed even when the local pose is kept, because the world pose now derives from another
        // parent.
        MarkDirty();

        // Moving between active and inactive parents changes the effective state without touching
        // any active flag, so the components are refreshed here.
        if (wasActive != SceneObject.ActiveInHierarchy)
            Host.Lifecycle.RefreshHierarchy(SceneObject);
    }

    public int GetSiblingIndex() =>
        parent is not null ? parent.children.IndexOf(this) : SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
            return;
        }
        parent.children.Remove(this);
        // The index refers to the list after removal: moving A to 2 in A, B, C leaves B, C and
        // gives B, C, A. Clamping lets SetAsLastSibling pass int.MaxValue. Sibling order does not
        // affect the pose, so nothing is marked dirty.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a path of child names separated by '/', inactive ones included.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.Name == part)
                {
                    // The first child with the name is taken and the search does not come back to
                    // try a later one of the same name.
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform ancestor)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t.parent)
        {
            if (t == ancestor)
                return true;
        }
        return false;
    }

    internal void DetachFromParentForDestroy()
    {
        if (parent is not null)
            parent.children.Remove(this);
        // The pose is not recomputed or marked dirty, since this is the last step of destroying
        // the object.
        parent = null;
    }

    private void MarkDirty()
    {
        // Children are marked even when already dirty: each one's version must grow.
        worldDirty = true;
        Version++;
        // The host-wide counter grows once per marked transform: moving a parent with three
        // childless children adds 4.
        SceneObject.Host.TransformEpoch++;
        foreach (var child in children)
            child.MarkDirty();
    }

    private void Refresh()
    {
        if (!worldDirty)
            return;
        // With row vectors the left factor applies first: scale, then rotation, then translation.
        // Without rotation, a point at x = 1 with scale 2 and position 5 lands at 7; translating
        // first would give 12.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes the parent first, and so on up to the nearest
            // clean ancestor. Matrices put the local factor on the left, while the quaternions
            // below put it on the right.
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = Engine.Rotation.Normalized(parent.Rotation * localRotation);
        }
        worldDirty = false;
    }

    /// <summary>
    /// A parent scale near zero cannot be divided out, so the value is returned unchanged: 3 over 0
    /// gives 3, not infinity.
    /// </summary>
    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;
}
