using System.Numerics;

namespace Tilepark.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent.
/// World values are cached and recomputed lazily after any change up the chain.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    // Most objects of a template are leaves; they share one empty list until a child arrives.
    private static readonly List<Transform> NoChildren = new(0);
    private List<Transform> _children = NoChildren;

    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }

    /// <summary>
    /// Differs from any value read before whenever this transform's world pose may have changed
    /// since. Reading it brings the world pose up to date: a change up the chain reaches only
    /// transforms that are up to date (see <see cref="MarkDirty"/>), so one read while stale
    /// would miss the next.
    /// </summary>
    public int version
    {
        get { Refresh(); return _version; }
    }

    private int _version;

    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> children => _children;

    /// <summary>The same list for the engine's own loops: a List's enumerator is a struct, an interface's is not.</summary>
    internal List<Transform> childList => _children;

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => localRotation = MathUtil.Euler(value);
    }

    /// <summary>Local-to-world matrix in the row-vector convention (v * M).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    public Vector3 position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            localRotation = _parent == null
                ? value
                : Quaternion.Inverse(_parent.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.Euler(value);
    }

    /// <summary>The scale in world space, ignoring any shear from rotated, non-uniformly scaled parents.</summary>
    public Vector3 lossyScale
    {
        get
        {
            Vector3 s = _localScale;
            for (Transform? p = _parent; p != null; p = p._parent)
            {
                s *= p._localScale;
            }
            return s;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorldMatrix, out Matrix4x4 inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    /// <summary>Moves by a world-space offset.</summary>
    public void Translate(Vector3 worldOffset) => position += worldOffset;

    /// <summary>Turns by Euler degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * MathUtil.Euler(eulerDegrees);

    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    /// <summary>Turns by degrees about a world-space axis through the object's own position.</summary>
    public void RotateWorld(Vector3 axis, float degrees) =>
        rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad) * rotation;

    /// <summary>Turns the object about a world point and axis, moving and turning it.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        Vector3 p = position;
        position = point + Vector3.Transform(p - point, q);
        rotation = q * rotation;
    }

    /// <summary>Turns the object so +z points at the target, keeping +y toward world up.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        Vector3 dir = target - position;
        if (dir.LengthSquared() > 1e-12f)
        {
            rotation = MathUtil.LookRotation(dir, worldUp);
        }
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Reparents; with worldPositionStays the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent)
        {
            return;
        }
        for (Transform? p = newParent; p != null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{gameObject.name}' cannot become a child of its own descendant.");
            }
        }
        Vector3 worldPos = position;
        Quaternion worldRot = rotation;
        Vector3 worldScale = lossyScale;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?.AddChild(this);
        if (worldPositionStays)
        {
            Vector3 parentScale = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(
                parentScale.X != 0 ? worldScale.X / parentScale.X : worldScale.X,
                parentScale.Y != 0 ? worldScale.Y / parentScale.Y : worldScale.Y,
                parentScale.Z != 0 ? worldScale.Z / parentScale.Z : worldScale.Z);
            MarkDirty();
            rotation = worldRot;
            position = worldPos;
        }
        else
        {
            MarkDirty();
        }
        gameObject.OnParentChanged();
    }

    /// <summary>Finds a descendant by a name or a slash-separated path of names.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            foreach (Transform child in current._children)
            {
                if (child.gameObject.name == part)
                {
                    next = child;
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

    /// <summary>True when this is t or lies below it.</summary>
    public bool IsChildOf(Transform t)
    {
        for (Transform? p = this; p != null; p = p._parent)
        {
            if (p == t)
            {
                return true;
            }
        }
        return false;
    }

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t._parent != null)
            {
                t = t._parent;
            }
            return t;
        }
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    /// <summary>Links a fresh copy under a parent without lifecycle or pose recomputation.</summary>
    internal void SetParentRaw(Transform newParent)
    {
        _parent = newParent;
        newParent.AddChild(this);
        MarkDirty();
    }

    /// <summary>Sizes the child list of a fresh copy to what it will hold.</summary>
    internal void ReserveChildren(int count)
    {
        if (count > 0 && _children == NoChildren)
        {
            _children = new List<Transform>(count);
        }
    }

    private void AddChild(Transform child)
    {
        if (_children == NoChildren)
        {
            _children = new List<Transform>();
        }
        _children.Add(child);
    }

    internal void DetachChildrenForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    /// <summary>
    /// Marks this transform and everything below it stale, bumping their versions and telling
    /// their objects. A child already stale is passed by, and so is all of it: a refresh brings its
    /// whole chain up to the root up to date, so a stale transform has only stale ones below it,
    /// each already told and bumped since it was last read. A ride setting its root's pose several
    /// times a frame so walks its parts once.
    /// </summary>
    private void MarkDirty()
    {
        _version++;
        _worldDirty = true;
        gameObject.OnTransformChanged();
        List<Transform> children = _children;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            if (!child._worldDirty)
            {
                child.MarkDirty();
            }
        }
    }

    private void Refresh()
    {
        if (!_worldDirty)
        {
            return;
        }
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale)
            * Matrix4x4.CreateFromQuaternion(_localRotation)
            * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        _worldDirty = false;
    }
}
