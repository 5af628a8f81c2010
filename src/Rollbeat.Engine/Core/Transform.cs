/*
 * Holds an object's place in a parent-child tree, storing local values and deriving world values
 * only on demand. Changing a local value calls MarkDirty, which flags this node and those below
 * it; reading a world matrix or rotation calls Refresh, which first brings the parents up to date
 * and then caches the result. World setters convert their value into the parent's space and go
 * through the local setters, so flagging happens there too. SetParent keeps both ends of the link,
 * Parent and the parent's child list, in step and tells the scene and the owner.
 */
using System.Numerics;

namespace Rollbeat.Engine.Core;

/// <summary>
/// Position, rotation (Euler angles in degrees, applied z, then x, then y) and scale of an object,
/// relative to its parent. World values are derived and cached until something above changes.
/// </summary>
public sealed class Transform
{
    /// <summary>
    /// List order is sibling order, which SetSiblingIndex edits and Find searches.
    /// </summary>
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Vector3 localEuler;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 world = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    /// <summary>
    /// While a node is dirty its descendants are dirty too, because refreshing a child refreshes
    /// its parents first. MarkDirty relies on this.
    /// </summary>
    private bool dirty = true;
    /// <summary>
    /// False after LocalRotation is set: localEuler is then stale and is recomputed on the next
    /// read. Angles that were set directly are returned as given, so 370 reads back as 370.
    /// </summary>
    private bool eulerValid = true;

    internal Transform(GameObject owner)
    {
        GameObject = owner;
    }

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    /// <summary>Increases whenever this transform's world placement may have changed.</summary>
    public int Version { get; private set; }

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// The live list, not a copy: reparenting or reordering children during a foreach over it makes
    /// the enumeration throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees, as last set (not normalised).</summary>
    public Vector3 LocalEulerAngles
    {
        get
        {
            if (!eulerValid)
            {
                localEuler = EulerMath.ToEuler(localRotation);
                eulerValid = true;
            }

            return localEuler;
        }

        set
        {
            localEuler = value;
            eulerValid = true;
            localRotation = EulerMath.ToQuaternion(value);
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Normalising keeps rounding errors from building up when rotations are multiplied
            // repeatedly.
            localRotation = Quaternion.Normalize(value);
            eulerValid = false;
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

    public Vector3 Position
    {
        get
        {
            // A root's world position is its local one: no matrix needed.
            if (Parent == null)
            {
                return localPosition;
            }

            Refresh();
            return world.Translation;
        }

        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }

        // Solves world = parent * local for local, the reverse of the product in Refresh.
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.ToQuaternion(value);
    }

    /// <summary>Scale in the world, ignoring skew (the product of the scales up the chain).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return world;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(worldPoint, inv);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Sets world position and rotation in one go.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>
    /// Moves this transform under a new parent (null: the scene root). With worldPositionStays the
    /// object keeps its world position, rotation and (as far as possible) scale.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        // The walk starts at the new parent itself, so parenting a transform to itself is refused
        // as well. It runs before anything changes, so a throw leaves the tree as it was.
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant");
            }
        }

        // World values must be read while the old parent is still linked; afterwards they would be
        // derived from the new one.
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        Parent?.children.Remove(this);
        GameObject.Scene?.OnParentChanging(GameObject, parent);
        Parent = parent;
        parent?.children.Add(this);
        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale: world scale 2 under a parent of scale 4 gives
            // local 0.5. On an axis where the parent's scale is 0 the world scale is used as it
            // is, avoiding a division by zero.
            localScale = new Vector3(
                parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
                parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? scale.Z : scale.Z / parentScale.Z);
            MarkDirty();
            Rotation = rot;
            Position = pos;
        }
        else
        {
            MarkDirty();
        }

        GameObject.OnHierarchyChanged();
    }

    /// <summary>
    /// A root asks its scene for the index, and gets 0 if it has no scene.
    /// </summary>
    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        // Roots are not in any child list, so for them this does nothing.
        if (Parent == null)
        {
            return;
        }

        Parent.children.Remove(this);
        // The count is taken after the removal, so the upper limit means the end of the list: with
        // three siblings, int.MaxValue clamps to 2 and this becomes the last.
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name; a path "a/b" walks child names one level at a time.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current.children)
            {
                // The first match wins and the search never backs up: if two children are named
                // "a" and only the second has a "b", "a/b" gives null.
                if (c.GameObject.Name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself; deeper descendants count
        // too.
        for (var p = this; p != null; p = p.Parent)
        {
            if (p == other)
            {
                return true;
            }
        }

        return false;
    }

    internal void CopyLocalFrom(Transform other)
    {
        localPosition = other.localPosition;
        localEuler = other.localEuler;
        // Copied together with the angles, so angles that were stale in the source are recomputed
        // here as well.
        eulerValid = other.eulerValid;
        localRotation = other.localRotation;
        localScale = other.localScale;
        MarkDirty();
    }

    internal void DetachForDestroy()
    {
        // Edits the parent's list, so a caller looping over that list needs a copy or an index.
        Parent?.children.Remove(this);
        Parent = null;
    }

    private void MarkDirty()
    {
        // The descendants are already dirty here, so the walk stops. Repeated moves between two
        // reads therefore cost one step each, not a pass over the whole subtree.
        if (dirty)
        {
            Version++;
            return;
        }

        dirty = true;
        Version++;
        foreach (var c in children)
        {
            c.MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!dirty)
        {
            return;
        }

        // System.Numerics uses row vectors, so the leftmost matrix applies first: scale, then
        // rotation, then translation. For the same reason the parent's matrix goes on the right
        // below.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (Parent == null)
        {
            world = local;
            worldRotation = localRotation;
        }
        else
        {
            world = local * Parent.LocalToWorld;
            // Quaternion products apply the right operand first, so the order is the opposite of
            // the matrix line above.
            worldRotation = Parent.Rotation * localRotation;
        }

        dirty = false;
    }
}
