/*
 * Stores a node's local placement and its links to parent and children, and derives the world
 * matrix and world rotation from them only when they are read. Every change to placement or links
 * ends in Invalidate, which marks the node and its whole subtree stale; the next world read goes
 * through Refresh, which brings the parents up to date first. World setters convert their value
 * into the parent's space and store it as local, so local values are the only source of truth.
 * SetParent tells the game object before and after the links change, while the silent attach and
 * detach methods change links without telling it.
 */
using System.Numerics;
using Dashfire.Engine.Mathematics;

namespace Dashfire.Engine.Core;

/// <summary>
/// Placement of a game object: local position, rotation and scale relative to the parent, with
/// world values derived on demand and cached until something above changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;

    /// <summary>
    /// Covers both cached values below. A node is clean only while its ancestors are clean too:
    /// Refresh cleans upward before clearing the flag, and Invalidate dirties downward. Code that
    /// writes a local field or _parent directly must call Invalidate, or stale world values are
    /// returned.
    /// </summary>
    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    /// <summary>Bumped whenever the world placement of this transform changes.</summary>
    public uint Version { get; private set; }

    public Transform? Parent => _parent;

    public Transform Root => _parent?.Root ?? this;

    /// <summary>
    /// A live view of the internal list, not a snapshot: re-parenting a child inside a foreach over
    /// it changes the list and makes the enumeration throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Invalidate();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Kept at unit length because the matrix and the inverse rotations assume it, and
            // repeated Rotate calls would otherwise accumulate rounding error.
            _localRotation = Quaternion.Normalize(value);
            Invalidate();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Invalidate();
        }
    }

    public Vector3 LocalEulerAngles
    {
        // No angles are stored; they are worked out from the quaternion, so reading may give a
        // different but equivalent set from the one assigned.
        get => Angles.ToEuler(_localRotation);
        set => LocalRotation = Angles.FromEuler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        // World rotation is parent * local, so the parent's inverse goes on the left to solve for
        // local.
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Angles.ToEuler(Rotation);
        set => Rotation = Angles.FromEuler(value);
    }

    /// <summary>The product of the scales up the hierarchy, ignoring skew from rotated parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Row-vector matrix: <c>Vector3.Transform(local, LocalToWorldMatrix)</c> gives the world point.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Matrix4x4.Invert(LocalToWorldMatrix, out var inverse);
        return Vector3.Transform(worldPoint, inverse);
    }

    /// <summary>
    /// Uses rotation alone, so position and scale leave the direction's length unchanged.
    /// </summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Rotates by Euler angles in degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Angles.FromEuler(eulerDegrees);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var forward = worldTarget - Position;
        // A squared length, so this means closer than about 1e-6 units. Such a target gives no
        // usable direction, and the current rotation is kept.
        if (forward.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = LookRotation(Vector3.Normalize(forward), worldUp);
    }

    /// <summary>The rotation that turns +Z to <paramref name="forward"/> with +Y as close to <paramref name="up"/> as it goes.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, forward);
        // The cross product vanishes when up is parallel to forward. Looking straight up, with
        // both (0,1,0), the X axis takes the place of up and right becomes (0,0,1).
        if (right.LengthSquared() < 1e-12f)
        {
            right = Vector3.Cross(Vector3.UnitX, forward);
            if (right.LengthSquared() < 1e-12f)
            {
                right = Vector3.UnitX;
            }
        }

        right = Vector3.Normalize(right);
        var trueUp = Vector3.Cross(forward, right);
        // The axes are rows because vectors multiply from the left: +X maps to right, +Y to trueUp
        // and +Z to forward.
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            trueUp.X, trueUp.Y, trueUp.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>Re-parents this transform; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }

        // The walk starts at the new parent itself, so parenting to oneself is refused too. A
        // cycle would make the recursive Invalidate and Root run without end.
        for (var ancestor = parent; ancestor is not null; ancestor = ancestor._parent)
        {
            if (ancestor == this)
            {
                throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant '{parent!.GameObject.Name}'.");
            }
        }

        // Read while the old parent is still linked; afterwards a stale cache would be rebuilt
        // from the new parent.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        GameObject.BeforeParentChange(parent);
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);

        if (worldPositionStays)
        {
            _localPosition = parent is null ? position : parent.InverseTransformPoint(position);
            _localRotation = parent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale per axis: a world scale of 2 under a parent
            // scaled 4 becomes 0.5 locally.
            _localScale = new Vector3(
                SafeDivide(scale.X, parentScale.X),
                SafeDivide(scale.Y, parentScale.Y),
                SafeDivide(scale.Z, parentScale.Z));
        }

        // Needed even when the local values are kept, since the same local placement means another
        // world placement under a new parent.
        Invalidate();
        GameObject.AfterParentChange();
    }

    /// <summary>Finds a descendant by a slash-separated path of names, such as "Body/Head".</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // Walked in place: animators resolve their tracks' paths on every play.
        var current = this;
        var rest = path.AsSpan();
        // "Body/Head" yields "Body", then "Head". Empty parts are skipped, so "Body//Head" finds
        // the same node and an empty path returns this transform. The first child with a matching
        // name is taken, with no return to later siblings of the same name.
        while (rest.Length > 0)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? [] : rest[(slash + 1)..];
            if (part.IsEmpty)
            {
                continue;
            }

            Transform? next = null;
            foreach (var child in current._children)
            {
                if (part.SequenceEqual(child.GameObject.Name))
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>The path of names from the root down to this transform, for messages.</summary>
    public string PathFromRoot => _parent is null ? GameObject.Name : $"{_parent.PathFromRoot}/{GameObject.Name}";

    /// <summary>
    /// Local values stay as they are and from here on act as world values.
    /// </summary>
    internal void DetachFromParentSilently()
    {
        _parent?._children.Remove(this);
        _parent = null;
        Invalidate();
    }

    /// <summary>
    /// Sets all three with one walk of the subtree instead of one per setter. The rotation is
    /// stored as given, not normalized.
    /// </summary>
    internal void SetLocalPlacement(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _localPosition = position;
        _localRotation = rotation;
        _localScale = scale;
        Invalidate();
    }

    /// <summary>Makes room for <paramref name="count"/> children, so adding that many later grows nothing.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    /// <summary>
    /// The child must have no parent yet: it is not removed from an earlier parent's list, and
    /// cycles are not checked.
    /// </summary>
    internal void AttachChildSilently(Transform child)
    {
        child._parent = this;
        _children.Add(child);
        child.Invalidate();
    }

    /// <summary>
    /// Goes through the whole subtree even when it is already stale, because Version must rise on
    /// each change for those who compare it.
    /// </summary>
    private void Invalidate()
    {
        _worldDirty = true;
        Version++;
        foreach (var child in _children)
        {
            child.Invalidate();
        }
    }

    private void Refresh()
    {
        if (!_worldDirty)
        {
            return;
        }

        // Row vectors apply the factors left to right: scale, rotation, then translation. With
        // scale 2 and position x = 5, local x = 1 lands on 7; translating first would give 12.
        var local = Matrix4x4.CreateScale(_localScale)
            * Matrix4x4.CreateFromQuaternion(_localRotation)
            * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            // Quaternion products apply the right factor first, so the parent stands on the left
            // here, opposite to the matrix line above.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }

        _worldDirty = false;
    }

    /// <summary>
    /// A parent axis scaled to nearly zero cannot be divided out, so the world value is kept
    /// instead of becoming infinite or NaN.
    /// </summary>
    private static float SafeDivide(float value, float by) => MathF.Abs(by) < 1e-12f ? value : value / by;
}
