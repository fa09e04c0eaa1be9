using System.Numerics;

namespace Ragline.Engine.Core;

/// <summary>Position, rotation and scale of a game object, relative to its parent.</summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = new();
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    private Transform? parentT;
    private bool worldDirty = true;
    private Vector3 worldPos;
    private Quaternion worldRot = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;

    /// <summary>
    /// Counts the changes of what the physics reads of this object: its world pose or scale (its own or an
    /// ancestor's moved), its parent, its activity in the hierarchy. Physics components compare it with the count
    /// they last synced at and skip an object that did not change, so a ray cast between two steps costs no walk
    /// over every body's pose.
    /// </summary>
    internal int changes;

    public Transform? parent
    {
        get => parentT;
        set => SetParent(value, true);
    }

    public IReadOnlyList<Transform> Children => children;

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Transform root => parentT == null ? this : parentT.root;

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set { localRot = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; MarkDirty(); }
    }

    public Vector3 position
    {
        get { UpdateWorld(); return worldPos; }
        set
        {
            if (parentT == null) localPos = value;
            else localPos = parentT.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { UpdateWorld(); return worldRot; }
        set
        {
            var q = Quaternion.Normalize(value);
            localRot = parentT == null ? q : Quaternion.Normalize(Quaternion.Inverse(parentT.rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 lossyScale { get { UpdateWorld(); return worldScale; } }

    /// <summary>Rotation as Euler angles in degrees (x, then y, then z applied in z-x-y order as usual in game engines).</summary>
    public Vector3 eulerAngles
    {
        get => MathUtil.ToEulerDegrees(rotation);
        set => rotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEulerDegrees(localRotation);
        set => localRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = MathUtil.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = MathUtil.FromToRotation(Vector3.UnitX, value);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == this) throw new ArgumentException("a transform cannot be its own parent");
        for (var p = newParent; p != null; p = p.parentT)
        {
            if (p == this) throw new ArgumentException("a transform cannot be parented under its own child");
        }
        Vector3 wp = position;
        Quaternion wr = rotation;
        parentT?.children.Remove(this);
        parentT = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            position = wp;
            rotation = wr;
        }
        MarkDirty();
        gameObject.OnParentChanged();
    }

    /// <summary>
    /// Both at once, with one change to the object and its children: every moving body writes its pose back through
    /// this after each step, and setting the two one by one walked the children twice.
    /// </summary>
    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        var q = Quaternion.Normalize(rot);
        if (parentT == null)
        {
            localPos = pos;
            localRot = q;
        }
        else
        {
            localPos = parentT.InverseTransformPoint(pos);
            localRot = Quaternion.Normalize(Quaternion.Inverse(parentT.rotation) * q);
        }
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        UpdateWorld();
        return worldPos + Vector3.Transform(local * worldScale, worldRot);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        UpdateWorld();
        var v = Vector3.Transform(world - worldPos, Quaternion.Inverse(worldRot));
        return new Vector3(SafeDiv(v.X, worldScale.X), SafeDiv(v.Y, worldScale.Y), SafeDiv(v.Z, worldScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    public void Translate(Vector3 delta) => position += delta;

    public void Rotate(Vector3 eulerDegrees) => localRotation = localRotation * MathUtil.FromEulerDegrees(eulerDegrees);

    public Transform? Find(string childName)
    {
        foreach (var c in children)
        {
            if (c.gameObject.name == childName) return c;
        }
        return null;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in children)
        {
            if (c.gameObject.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.parentT)
        {
            if (p == other) return true;
        }
        return false;
    }

    internal void DetachFromParentForDestroy()
    {
        parentT?.children.Remove(this);
        parentT = null;
    }

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Something the physics reads changed other than the pose (the object's activity).</summary>
    internal void NoteChange() => changes++;

    private void MarkDirty()
    {
        changes++;
        if (worldDirty) { PropagateChildren(); return; }
        worldDirty = true;
        PropagateChildren();
    }

    private void PropagateChildren()
    {
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!worldDirty) return;
        if (parentT == null)
        {
            worldPos = localPos;
            worldRot = localRot;
            worldScale = localScl;
        }
        else
        {
            parentT.UpdateWorld();
            worldScale = parentT.worldScale * localScl;
            worldRot = Quaternion.Normalize(parentT.worldRot * localRot);
            worldPos = parentT.worldPos + Vector3.Transform(localPos * parentT.worldScale, parentT.worldRot);
        }
        worldDirty = false;
    }
}
