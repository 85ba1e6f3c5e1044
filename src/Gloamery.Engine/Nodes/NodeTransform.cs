/*
 * Keeps the parent-child tree and the pose of each node in it. Setters store local values only and
 * call MarkDirty, which flags the node and its subtree; reading a world matrix or rotation runs
 * Refresh, which pulls the parent's values first, up the chain, and caches the result. World-space
 * setters convert through the parent and end in the local setters, so change detection lives in
 * one place. Re-parenting also goes through SceneNode, which moves scene membership, and then
 * through Lifecycle, which is told about a possible change of activity.
 */
using System.Numerics;

namespace Gloamery.Engine;

/// <summary>
/// Where a node is: local position, rotation and scale relative to its parent, and the
/// hierarchy itself. World values are derived on demand and cached until something above changes.
/// </summary>
public sealed class NodeTransform
{
    private readonly List<NodeTransform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    /// <summary>
    /// This matrix and _worldRotation are valid only while _dirty is false. A node can be clean
    /// only after its parent was refreshed, so below a dirty node everything is dirty too;
    /// MarkDirty relies on that to stop early.
    /// </summary>
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    internal NodeTransform(SceneNode node) => Node = node;

    public SceneNode Node { get; }

    public NodeTransform? Parent { get; private set; }

    /// <summary>
    /// This is the live list, not a copy: re-parenting or reordering a child during a foreach over
    /// it makes the enumerator throw.
    /// </summary>
    public IReadOnlyList<NodeTransform> Children => _children;

    public int ChildCount => _children.Count;

    /// <summary>Bumped whenever this transform's world pose may have changed.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (SameBits(value, _localPosition))
            {
                return;
            }

            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalizing comes before the comparison so that it is made against the stored form:
            // writing (0, 0, 0, 2) over the identity becomes (0, 0, 0, 1) and counts as no change.
            var rotation = Quaternion.Normalize(value);
            if (SameBits(rotation, _localRotation))
            {
                return;
            }

            _localRotation = rotation;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (SameBits(value, _localScale))
            {
                return;
            }

            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// Only the quaternion is stored, so angles read back can differ from those written while
    /// meaning the same rotation.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => Engine.EulerAngles.FromQuaternion(_localRotation);
        set => LocalRotation = Engine.EulerAngles.ToQuaternion(value);
    }

    public Vector3 Position
    {
        // Needs only the parent's matrix, so reading it does not refresh this node or clear its
        // dirty flag.
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }

        // Solves parent * local = value for local, the reverse of the product in Refresh.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Engine.EulerAngles.FromQuaternion(Rotation);
        set => Rotation = Engine.EulerAngles.ToQuaternion(value);
    }

    /// <summary>The scale as seen from the world (product of scales up the chain; ignores skew).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>
    /// Turned by rotation alone, so scale does not change its length; forward is +Z.
    /// </summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>
    /// Inverted on each read, not cached. A matrix with no inverse, such as one with a zero scale
    /// axis, gives the identity, and InverseTransformPoint then returns its input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>
    /// Applies rotation only: position and scale have no effect, unlike TransformPoint.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// The two setters mark separately, so changing both values raises Version by two.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves by <paramref name="offset"/> in world space.</summary>
    public void Translate(Vector3 offset) => Position += offset;

    /// <summary>Turns by Euler degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Engine.EulerAngles.ToQuaternion(eulerDegrees);

    /// <summary>Turns about a world-space axis through a world point, moving and rotating together.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Engine.EulerAngles.AngleAxis(degrees, axis);
        // The offset from the pivot is turned, then added back: a half turn about Y through (1, 0,
        // 0) takes (3, 0, 0) to (-1, 0, 0).
        Position = point + Vector3.Transform(Position - point, q);
        // With q on the left the turn is about world axes; Rotate puts its turn on the right to
        // use local ones.
        Rotation = Quaternion.Normalize(q * Rotation);
    }

    /// <summary>Points forward at <paramref name="target"/>. Looking at one's own position changes nothing.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var dir = target - Position;
        // The limit is on the squared length, so targets closer than about 1e-6 units are ignored:
        // they give no usable direction.
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = Engine.EulerAngles.LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    /// <summary>
    /// Re-parents this transform. With <paramref name="keepWorldPose"/> the world position, rotation and
    /// (as far as possible) scale stay as they were; without it the local values are kept.
    /// </summary>
    public void SetParent(NodeTransform? parent, bool keepWorldPose = true)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        // The walk starts at the new parent itself, so parenting a node to itself throws as well.
        // It runs before any change, and a cycle would make every upward walk endless.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"Cannot parent '{Node.Name}' under its own descendant '{parent!.Node.Name}'.");
            }
        }

        // These are derived through the old parent, so they must be read before the link changes.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = Node.ActiveInHierarchy;

        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        // Called once both ends of the link are set, because SceneNode finds the new root by
        // walking up from here.
        Node.OnParentChanged();

        if (keepWorldPose)
        {
            // The fields are written directly, leaving a single MarkDirty below to cover all
            // three.
            if (parent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                _localPosition = parent.InverseTransformPoint(worldPos);
            }
        }

        // Needed even when the local values were kept, since the world pose now hangs from another
        // parent.
        MarkDirty();
        Node.Runtime.Lifecycle.OnHierarchyActivityMaybeChanged(Node, wasActive);
    }

    /// <summary>Moves this transform to the end of its parent's (or scene root's) child list.</summary>
    public void SetAsLastSibling()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent._children.Add(this);
        }
        else
        {
            Node.Scene?.MoveRootToEnd(Node);
        }
    }

    public void SetAsFirstSibling()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent._children.Insert(0, this);
        }
        else
        {
            Node.Scene?.MoveRootToStart(Node);
        }
    }

    /// <summary>
    /// Without a parent the index is the one among the scene's roots, or 0 when there is no scene.
    /// </summary>
    public int GetSiblingIndex() => Parent is not null ? Parent._children.IndexOf(this) : Node.Scene?.IndexOfRoot(Node) ?? 0;

    public NodeTransform GetChild(int index) => _children[index];

    /// <summary>Finds a descendant by a "/"-separated path of names.</summary>
    public NodeTransform? Find(string path)
    {
        var current = this;
        // Each level takes the first child with a matching name and never backtracks: with two
        // children "Arm", only the second holding "Hand", "Arm/Hand" gives null. Empty parts are
        // dropped, so "/" returns this transform.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            NodeTransform? next = null;
            foreach (var child in current._children)
            {
                if (child.Node.Name == part)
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

    /// <summary>
    /// A transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(NodeTransform ancestor)
    {
        for (var p = this; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// For a node under construction: it does not unlink an old parent, check for cycles or update
    /// scene and activity, which the SceneNode constructor sets itself.
    /// </summary>
    internal void SetParentDirect(NodeTransform parent)
    {
        Parent = parent;
        parent._children.Add(this);
        MarkDirty();
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    // Animators and tweens write every frame, mostly the value already there: such a write changes
    // nothing, so it neither bumps the version nor marks the subtree. Bits, not ==, so -0 and NaN still count as changes.
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>
    /// A quaternion and its negation are the same rotation but differ in bits, so swapping them
    /// counts as a change.
    /// </summary>
    private static bool SameBits(Quaternion a, Quaternion b) =>
        SameBits(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z)) && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>
    /// World scale 6 under parent scale 2 gives local 3; under a parent scale of about zero the 6
    /// is kept, avoiding infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        // The subtree is already dirty, so only this node's version moves. Two moves with no
        // refresh between them raise a clean node's version by two and its children's by one.
        if (_dirty)
        {
            Version++;
            return;
        }

        _dirty = true;
        Version++;
        foreach (var c in _children)
        {
            c.MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        // Matrices apply left to right here: scale, rotation, translation, then the parent.
        // Quaternions apply right to left, hence the parent standing first in the rotation product
        // below.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's properties refreshes it first, which keeps a clean node from
            // sitting under a dirty one.
            _localToWorld = local * Parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }

        _dirty = false;
    }
}
