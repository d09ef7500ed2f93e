using System.Numerics;
using System.Runtime.CompilerServices;

namespace NozzleRush.Engine;

public enum Space
{
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale of a game object relative to its parent, and the hierarchy itself.
/// World values are cached and recomputed lazily after a change anywhere above.
/// </summary>
public sealed class Transform : Component
{
    internal readonly List<Transform> children = [];
    private Transform? parentTransform;
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;

    // Cached world state; valid while !dirty. A dirty node always has dirty descendants.
    private bool dirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;

    /// <summary>Set on any change to this transform or one above it; whoever watches clears it.</summary>
    public bool hasChanged { get; set; } = true;

    /// <summary>Counts world-space changes; physics compares it to spot a teleport.</summary>
    internal int version { get; private set; }

    // Change notification for engine systems (physics) that would otherwise poll every transform each step.
    // Invariant: a watched transform that is not in the runtime's changed list is clean, so any change to it or
    // above it reaches its MarkDirty (clean nodes have clean ancestors) and reports it.
    private int watchers;
    private bool changeReported;

    // The components on this object that physics syncs when the transform changes (its live colliders, its listed
    // rigid body), so that the sync does not read every component of every moved object. Physics fills them in
    // component order when the watch changes (PhysicsWorld.FindParts); with more than two it walks the components.
    internal Component? physicsPartA, physicsPartB;
    internal bool physicsPartsStale, physicsPartsMany;

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null)
                t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            localPositionValue = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            localRotationValue = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            localScaleValue = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(localRotationValue);
        set => localRotation = Rotation.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            Refresh();
            return localToWorld.Translation;
        }
        set
        {
            if (parentTransform is null)
            {
                localPosition = value;
                return;
            }
            localPosition = Vector3.Transform(value, parentTransform.worldToLocalMatrix);
        }
    }

    public Quaternion rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set => localRotation = parentTransform is null ? value : Quaternion.Inverse(parentTransform.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Rotation.ToEuler(rotation);
        set => rotation = Rotation.Euler(value);
    }

    /// <summary>World scale as the product of local scales (exact only without rotated non-uniform parents).</summary>
    public Vector3 lossyScale => parentTransform is null ? localScaleValue : parentTransform.lossyScale * localScaleValue;

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Refresh();
            return Matrix4x4.Invert(localToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Rotation.LookRotation(value);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Rotation.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Rotation.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotationValue)
    {
        rotation = worldRotationValue;
        position = worldPosition;
    }

    public void SetLocalPositionAndRotation(Vector3 local, Quaternion localRot)
    {
        localPositionValue = local;
        localRotationValue = Quaternion.Normalize(localRot);
        MarkDirty();
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Rotation.Euler(eulers);
        if (relativeTo == Space.Self)
            localRotation = localRotationValue * q;
        else
            rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self)
            localRotation = localRotationValue * Rotation.AngleAxis(angle, axis);
        else
            rotation = Rotation.AngleAxis(angle, axis) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Rotation.AngleAxis(angle, axis);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - position;
        if (direction.LengthSquared() > 1e-12f)
            rotation = Rotation.LookRotation(direction, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    /// <summary>Rotates a direction into world space (scale does not apply).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    /// <summary>Transforms a vector into world space with rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, worldToLocalMatrix);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform)
            return;
        if (newParent is not null)
        {
            for (var t = newParent; t is not null; t = t.parentTransform)
            {
                if (t == this)
                    throw new InvalidOperationException($"cannot parent '{gameObject.name}' under its own descendant '{newParent.gameObject.name}'");
            }
            if (newParent.gameObject.isTemplate != gameObject.isTemplate || newParent.gameObject.runtime != gameObject.runtime)
                throw new InvalidOperationException($"cannot parent '{gameObject.name}' under '{newParent.gameObject.name}': one is a template and the other is not");
        }
        SetParentInternal(newParent, worldPositionStays);
        gameObject.runtime?.RefreshActive(gameObject);
    }

    internal void SetParentInternal(Transform? newParent, bool worldPositionStays)
    {
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }
        var go = gameObject;
        if (parentTransform is not null)
            parentTransform.children.Remove(this);
        else
            go.scene?.RemoveRoot(go);

        parentTransform = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            SetSceneRecursive(go, newParent.gameObject.scene);
        }
        else
        {
            go.scene?.AddRoot(go);
        }

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                localPositionValue = worldPos;
                localRotationValue = worldRot;
                localScaleValue = worldScale;
            }
            else
            {
                localPositionValue = Vector3.Transform(worldPos, newParent.worldToLocalMatrix);
                localRotationValue = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
                var ps = newParent.lossyScale;
                localScaleValue = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        MarkDirty();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    private static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        if (go.scene == scene)
            return;
        go.scene = scene;
        var kids = go.transform.children;
        for (var i = 0; i < kids.Count; i++)
            SetSceneRecursive(kids[i].gameObject, scene);
    }

    /// <summary>Finds a descendant by a slash-separated path of child names (inactive children included).</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0)
                continue;
            Transform? next = null;
            for (var i = 0; i < current.children.Count; i++)
            {
                if (string.Equals(current.children[i].gameObject.name, part, StringComparison.Ordinal))
                {
                    next = current.children[i];
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>Moves every child to the root, keeping world positions.</summary>
    public void DetachChildren()
    {
        while (children.Count > 0)
            children[^1].SetParent(null, true);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentTransform)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    public int GetSiblingIndex() => parentTransform is not null
        ? parentTransform.children.IndexOf(this)
        : gameObject.scene?.IndexOfRoot(gameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        var list = parentTransform?.children;
        if (list is null)
        {
            gameObject.scene?.MoveRoot(gameObject, index);
            return;
        }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Starts reporting world-space changes (and layer changes) of this transform to <see cref="Runtime.changedTransforms"/>.</summary>
    internal void Watch()
    {
        watchers++;
        physicsPartsStale = true;
        Refresh();
    }

    /// <summary>Whether anything (physics) watches this transform.</summary>
    internal bool isWatched => watchers > 0;

    internal void Unwatch()
    {
        watchers--;
        physicsPartsStale = true;
    }

    /// <summary>
    /// Takes this transform off the changed list (the caller clears the list) and brings its world state up to
    /// date, which keeps the invariant: the next change reports it again.
    /// </summary>
    internal void AcknowledgeChange()
    {
        changeReported = false;
        Refresh();
    }

    /// <summary>Puts a watched transform on its runtime's changed list, once until acknowledged.</summary>
    internal void ReportChange()
    {
        if (watchers == 0 || changeReported || gameObject.runtime is not { } runtime)
            return;
        changeReported = true;
        runtime.changedTransforms.Add(this);
    }

    private void MarkDirty()
    {
        hasChanged = true;
        version++;
        // Before the early return: an already dirty node was reported when it turned dirty, or is reported now.
        if (watchers > 0 && !changeReported)
            ReportChange();
        if (dirty)
            return;
        dirty = true;
        for (var i = 0; i < children.Count; i++)
            children[i].MarkDirty();
    }

    [MethodImpl(HotPath.JitCompiled)]
    private void Refresh()
    {
        if (!dirty)
            return;
        var local = Matrix4x4.CreateScale(localScaleValue) * Matrix4x4.CreateFromQuaternion(localRotationValue);
        local.Translation = localPositionValue;
        if (parentTransform is null)
        {
            localToWorld = local;
            worldRotation = localRotationValue;
        }
        else
        {
            parentTransform.Refresh();
            localToWorld = local * parentTransform.localToWorld;
            worldRotation = Quaternion.Normalize(parentTransform.worldRotation * localRotationValue);
        }
        dirty = false;
    }

    internal void CopyLocalFrom(Transform source)
    {
        localPositionValue = source.localPositionValue;
        localRotationValue = source.localRotationValue;
        localScaleValue = source.localScaleValue;
        MarkDirty();
    }
}
