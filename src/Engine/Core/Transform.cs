using System.Numerics;

namespace Tessamoor.Engine.Core;

/// <summary>Position, rotation and scale of an object, relative to its parent; also holds the hierarchy and sibling order.</summary>
public partial class Transform : Component
{
    private readonly List<Transform> _children = [];

    [SerializeField]
    private Vector3 _localPosition;

    [SerializeField]
    private Quaternion _localRotation = Quaternion.Identity;

    [SerializeField]
    private Vector3 _localScale = Vector3.One;

    private Transform? _parent;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _worldDirty = true;
    private int _version;

    // Mirrors whether the children list is empty, so marking a leaf dirty reads nothing outside this object.
    private bool _hasChildren;

    // A drawer's cache slot for this transform's placement, and a render queue's for its depth.
    private ChangeWatch _drawWatch;
    private ChangeWatch _depthWatch;

    /// <summary>Bumped on every change of this transform or an ancestor; lets renderers and layouts cache cheaply.</summary>
    public int Version => _turnBatch is null ? _version : unchecked(_version + (_turnBatch.Epoch - _turnSince));

    /// <summary>Like <see cref="Version"/>, but not moved by a spinner's turns: changes of position, scale, parent and written rotation.</summary>
    internal int SteadyVersion => _version;

    public Transform? Parent => _parent;

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
            OnLocalPositionChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirtyInPlace();
        }
    }

    /// <summary>Euler angles in degrees, applied Z, then X, then Y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(LocalRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    /// <summary>Scale, then rotation, then translation.</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            var m = LocalRotationMatrix();

            // The scale and translation factors are diagonal and last-row only: writing them in place gives the
            // product of the three matrices without multiplying them.
            var s = _localScale;
            m.M11 *= s.X;
            m.M12 *= s.X;
            m.M13 *= s.X;
            m.M21 *= s.Y;
            m.M22 *= s.Y;
            m.M23 *= s.Y;
            m.M31 *= s.Z;
            m.M32 *= s.Z;
            m.M33 *= s.Z;
            m.M41 = _localPosition.X;
            m.M42 = _localPosition.Y;
            m.M43 = _localPosition.Z;
            return m;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty || (_turnBatch is not null && _worldEpoch != _turnBatch.Epoch))
            {
                _localToWorld = _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorldMatrix;
                _worldDirty = false;
                _worldEpoch = _turnBatch?.Epoch ?? 0;
            }

            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>
    /// The z of <see cref="Position"/>, read without building this transform's world matrix: its own rotation and
    /// scale never move it, so a turning sprite is sorted for the cost of one row.
    /// </summary>
    internal float WorldDepth
    {
        get
        {
            if (_parent is null)
            {
                return _localPosition.Z;
            }

            var p = _parent.LocalToWorldMatrix;
            return (_localPosition.X * p.M13) + (_localPosition.Y * p.M23) + (_localPosition.Z * p.M33) + p.M43;
        }
    }

    public Quaternion Rotation
    {
        get => _parent is null ? LocalRotation : _parent.Rotation * LocalRotation;
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocalMatrix);

    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>Moves this object under a new parent (null makes it a root of its current scene).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (parent == _parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent {Name} under its own descendant {parent!.Name}.");
            }
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        var owner = SceneObject;
        var oldScene = owner.Scene;

        var oldParent = _parent;
        SceneChangeCounter.Bump();
        if (_parent is null)
        {
            oldScene?.RemoveRoot(owner);
        }
        else
        {
            _parent._children.Remove(this);
            _parent._hasChildren = _parent._children.Count != 0;
        }

        _parent = parent;
        if (parent is null)
        {
            owner.SetSceneOfRoot(oldScene);
            oldScene?.AddRoot(owner);
        }
        else
        {
            parent.StopFollowingTurn();
            parent._children.Add(this);
            parent._hasChildren = true;
        }

        MarkDirty();
        if (worldPositionStays)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
        }

        owner.RefreshHierarchyState();
        OnParentChanged();
        oldParent?.OnChildrenChanged();
        parent?.OnChildrenChanged();
    }

    /// <summary>Called after the parent changed; UI rectangles relayout here.</summary>
    protected virtual void OnParentChanged()
    {
    }

    /// <summary>Called after the local position was set, by anyone; UI rectangles keep their anchored position in step.</summary>
    protected virtual void OnLocalPositionChanged()
    {
    }

    /// <summary>Called after a child was added, removed, destroyed or reordered; layout groups mark themselves for rebuild.</summary>
    protected virtual void OnChildrenChanged()
    {
    }

    /// <summary>Called after the object became active or inactive in the hierarchy.</summary>
    protected internal virtual void OnActiveInHierarchyChanged()
    {
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null)
        {
            return _parent._children.IndexOf(this);
        }

        return SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
            return;
        }

        SceneChangeCounter.Bump();
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _parent.Touch();
        _parent.OnChildrenChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The descendant at a slash-separated path of names ("a/b/c"), or null.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.Name == part)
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

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    protected internal override void OnFieldsRestored()
    {
        StopFollowingTurn();
        _localRotation = _localRotation == default ? Quaternion.Identity : Quaternion.Normalize(_localRotation);
        _zTurnPending = false;
        _zTurnValid = false;
        MarkDirty();
    }

    internal void DetachFromParentOnDestroy()
    {
        SceneChangeCounter.Bump();
        if (_parent is not null && _parent._children.Remove(this))
        {
            _parent._hasChildren = _parent._children.Count != 0;
            _parent.OnChildrenChanged();
        }
    }

    internal void AttachChildQuiet(Transform child)
    {
        SceneChangeCounter.Bump();
        StopFollowingTurn();
        child._parent = this;
        _children.Add(child);
        _hasChildren = true;
    }

    /// <summary>Marks a change that is not a move (such as sibling order) so version-based caches refresh.</summary>
    protected void Touch() => _version++;

    /// <summary>
    /// Lets a drawer's cache keep this transform's map to the picture at <paramref name="slot"/> until the slot is marked:
    /// on any move of this transform or an ancestor, and when a spinner starts or stops turning it. False when
    /// another cache holds the watch.
    /// </summary>
    public bool WatchDrawChanges(ChangeMarks marks, int slot) => _drawWatch.Watch(marks, slot);

    /// <summary>Like <see cref="WatchDrawChanges"/>, for a render queue keeping this transform's depth.</summary>
    public bool WatchDepthChanges(ChangeMarks marks, int slot) => _depthWatch.Watch(marks, slot);

    /// <summary>Whether a spinner's batch turns this transform, so its rotation moves each frame without a mark.</summary>
    public bool FollowsSpinner => _turnBatch is not null;

    private void MarkDirty()
    {
        MarkSelfDirty();
        _depthWatch.Changed();
        if (_hasChildren)
        {
            MarkChildrenDirty();
        }
    }

    /// <summary>For a change of this transform's own rotation or scale, which leaves a leaf's origin, and so its depth, where it was.</summary>
    private void MarkDirtyInPlace()
    {
        if (_hasChildren)
        {
            MarkDirty();
            return;
        }

        MarkSelfDirty();
    }

    private void MarkSelfDirty()
    {
        _version++;
        _worldDirty = true;
        _drawWatch.Changed();
    }

    private void MarkChildrenDirty()
    {
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    private static float SafeDivide(float a, float b) => b == 0f ? a : a / b;
}
