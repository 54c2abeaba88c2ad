/*
 * Stores an object's pose only in local terms and derives the world values on read by going up
 * through the parents. World setters convert back into local values, and changes to local values
 * raise a version number. The world matrix is cached and rebuilt on read when its own or its
 * ancestors' version figure differs, so a moving parent never has to visit its children. SetParent
 * keeps the parent link, the child lists and the scene's root list in step, then restores the
 * world pose if asked.
 */
using System.Numerics;

namespace Engine;

/// <summary>Position, rotation and scale of a scene object relative to its parent, and the hierarchy.</summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private readonly GameObject _owner;
    // the interface element this object is, if any: its local position and scale place the element
    internal UI.RectTransform? _rect;

    // world matrix cache, invalidated by a version that changes whenever this or a parent moves
    private Matrix4x4 _worldCache;
    /// <summary>
    /// Starts unequal to _version, so the first read of the matrix always builds it.
    /// </summary>
    private int _cacheVersion = -1;
    private int _version;
    private int _parentVersionSeen = -1;

    internal Transform(GameObject owner)
    {
        _owner = owner;
        base.Attach(owner);
    }

    public Transform? Parent => _parent;

    /// <summary>
    /// This is the live list, not a copy: re-parenting a child inside a foreach over it makes the
    /// enumeration throw, so copy it first.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // Compared before the assignment, so writing the same value again does not cause a new
            // layout.
            if (_rect is not null && !value.Equals(_localPosition)) UI.UISystem.InvalidateLayout();
            _localPosition = value;
            Touch();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalised on each write, so rounding errors from repeated products do not build up into
        // a rotation of the wrong length.
        set { _localRotation = Quaternion.Normalize(value); Touch(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_rect is not null && !value.Equals(_localScale)) UI.UISystem.InvalidateLayout();
            _localScale = value;
            Touch();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorldMatrix);
        // The parent's inverse matrix turns the world place into a local one: under an unrotated
        // parent at x = 10 with scale 2, world x = 14 is stored as (14 - 10) / 2 = 2.
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        // World rotation is parent * local, so the parent's inverse goes on the left to get the
        // local part back.
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>The world scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Quat.FromToRotation(Vector3.UnitX, value) ;
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>Row-vector matrix (System.Numerics convention): world = local * LocalToWorldMatrix.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            // Asking for the parent's figure walks up to the root even when the cache is still
            // good, so the cost of a read grows with depth.
            int parentVersion = _parent?.CombinedVersion ?? 0;
            if (_cacheVersion == _version && _parentVersionSeen == parentVersion) return _worldCache;
            // With row vectors the leftmost matrix acts first: scale, then rotation, then
            // translation. Another order would scale or turn the offset too.
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            _worldCache = _parent is null ? local : local * _parent.LocalToWorldMatrix;
            _cacheVersion = _version;
            _parentVersionSeen = parentVersion;
            return _worldCache;
        }
    }

    /// <summary>
    /// A matrix without an inverse, such as one with a zero scale on an axis, gives identity, so
    /// points then pass through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    // changes whenever this transform or any parent changes
    private int CombinedVersion => unchecked(_version * 31 + (_parent?.CombinedVersion ?? 0) + _parentLinkVersion * 7919);
    /// <summary>
    /// Feeds CombinedVersion, so descendants' cached matrices also notice that an ancestor was hung
    /// elsewhere.
    /// </summary>
    private int _parentLinkVersion;

    private void Touch() => _version++;

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);

    /// <summary>
    /// Uses the rotation only, so length is kept: at scale 2 a unit vector stays 1 long here but
    /// becomes 2 long in TransformVector.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector by scale and rotation (not position).</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);

    /// <summary>A world vector in this transform's local terms (undoes its scale and rotation, not its position).</summary>
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta, bool worldSpace = false) => Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Quat.Euler(eulerDegrees);
        // On the left, q turns about the world's axes after the present rotation; on the right it
        // turns about the object's own axes.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        // A target closer than about 0.000001 units gives no usable direction, so the rotation is
        // left alone.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Quat.LookRotation(dir, up);
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == this) throw new InvalidOperationException("A transform cannot be its own parent");
        // A loop in the hierarchy would keep Root and the version walk from ever ending. The check
        // comes before any change, so a refused call leaves everything as it was.
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("Cannot parent a transform under its own child");
        if (_parent == parent) return;
        // Read before relinking, because these values are computed through the old parent.
        Vector3 wp = Position;
        Quaternion wr = Rotation;
        Vector3 ws = LossyScale;
        bool wasActive = _owner.ActiveInHierarchy;

        // An object is listed either among its scene's roots or in its parent's children, so it
        // leaves the old list before joining the new one.
        if (_parent is null) _owner.Scene.RemoveRoot(_owner);
        else _parent._children.Remove(this);

        _parent = parent;
        if (parent is null)
        {
            _owner.Scene.AddRoot(_owner);
        }
        else
        {
            parent._children.Add(this);
            // The whole subtree follows the new parent into its scene; an object that becomes a
            // root stays in the scene it had.
            SetSceneRecursive(parent._owner.Scene);
        }
        _parentLinkVersion++;
        Touch();
        UI.UISystem.InvalidateLayout();
        if (worldPositionStays)
        {
            Position = wp;
            Rotation = wr;
            var ps = parent?.LossyScale ?? Vector3.One;
            // World scale 6 under a parent of scale 2 becomes local 3. This is done per axis, so
            // skew from rotated, unevenly scaled parents is not reproduced.
            LocalScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        // Moving under an inactive parent, or out from under one, can switch the object without
        // its own setting changing.
        bool nowActive = _owner.ActiveInHierarchy;
        if (wasActive != nowActive) World.OnHierarchyActiveChanged(_owner, nowActive);
    }

    /// <summary>
    /// A parent scale of practically zero cannot be divided out, so the world value is kept instead
    /// of becoming infinite.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void SetSceneRecursive(Scene scene)
    {
        _owner.Scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    internal void DetachFromParentForDestroy()
    {
        // Unlike SetParent, this joins no new list and keeps no world pose.
        if (_parent is null) _owner.Scene.RemoveRoot(_owner);
        else _parent._children.Remove(this);
        _parent = null;
    }

    public Transform? Find(string name)
    {
        // Looks at direct children only; among equal names the first in child order wins, and null
        // means none matched.
        foreach (var c in _children)
            if (c._owner.Name == name) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform itself, so a transform counts as a child of itself.
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }
}
