/*
 * Derives an object's world placement from its local values on demand. The local setters store a
 * value and call MarkDirty, which flags the object and what hangs below it; the world getters call
 * Refresh, which brings the parent up to date first and then combines it with the local values.
 * World setters convert their value through the parent and end in the same local setters. Parent
 * and the parent's _children list hold one link from both ends, so code that relinks objects has
 * to change both.
 */
using System.Numerics;

namespace LittleFixes.Engine.Core;

/// <summary>
/// Position, rotation (degrees about z) and scale of an object relative to its parent, and its place
/// among its siblings. The world matrix is cached and rebuilt only after something above it moved.
/// z is a depth: it adds down the hierarchy and never feeds the 2D matrix.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private Matrix3x2 _world = Matrix3x2.Identity;
    private float _worldZ;
    private float _worldRotation;
    private Vector2 _lossyScale = Vector2.One;
    /// <summary>
    /// Starts true, so the first world read computes real values instead of returning the defaults
    /// above.
    /// </summary>
    private bool _dirty = true;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public string Name => GameObject.Name;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Matrix3x2 LocalToWorld { get { Refresh(); return _world; } }

    public Vector3 Position
    {
        get { Refresh(); return new Vector3(_world.M31, _world.M32, _worldZ); }
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            // x and y go through the inverse of the parent's matrix, but z is a plain difference:
            // world z 5 under a parent at z 3 is stored as 2.
            var local = Parent.InverseTransformPoint(new Vector2(value.X, value.Y));
            LocalPosition = new Vector3(local, value.Z - Parent.Position.Z);
        }
    }

    public float Rotation
    {
        get { Refresh(); return _worldRotation; }
        // Angles are subtracted without wrapping: a world rotation of 30 under a parent at 90 is
        // stored as -60.
        set => LocalRotation = Parent == null ? value : value - Parent.Rotation;
    }

    /// <summary>The product of the scales down the hierarchy (rotation ignored).</summary>
    public Vector2 LossyScale { get { Refresh(); return _lossyScale; } }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(LocalToWorld, out var inv);
        return Vector2.Transform(world, inv);
    }

    public Vector2 TransformDirection(Vector2 local) => Vector2.TransformNormal(local, LocalToWorld);

    public int SiblingIndex
    {
        // A root takes its place from the scene's root list, and counts as 0 when it has no scene.
        get => Parent != null ? Parent._children.IndexOf(this) : GameObject.Scene?.IndexOfRoot(GameObject) ?? 0;
        set
        {
            if (Parent != null) Move(Parent._children, this, value);
            else GameObject.Scene?.MoveRoot(GameObject, value);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    private static void Move(List<Transform> list, Transform t, int index)
    {
        // Removal comes first, so the clamp uses the shortened list: moving A in [A, B, C] to
        // int.MaxValue clamps to 2 and gives [B, C, A]. Nothing is marked dirty, because sibling
        // order does not enter the matrix.
        list.Remove(t);
        list.Insert(System.Math.Clamp(index, 0, list.Count), t);
    }

    /// <summary>
    /// Moves this object under a new parent (or to the scene root with null). With worldPositionStays the
    /// object keeps where it is in the world; otherwise its local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // Walks up from the new parent before anything is changed, so a refused move leaves the
        // hierarchy as it was.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"cannot parent {Name} under its own child {parent!.Name}");

        // World values must be read before the unlinking below, while they still come from the old
        // parent.
        Vector3 pos = Position;
        float rot = Rotation;
        Vector2 scale = LossyScale;

        var oldScene = GameObject.Scene;
        if (Parent != null) Parent._children.Remove(this);
        else oldScene?.RemoveRoot(GameObject);

        Parent = parent;
        Scene? newScene;
        if (parent != null)
        {
            parent._children.Add(this);
            newScene = parent.GameObject.Scene;
        }
        else
        {
            newScene = oldScene;
            newScene?.AddRoot(GameObject);
        }

        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector2.One;
            // Dividing by the parent's scale undoes the product: world scale 6 under a parent
            // scaled 2 becomes 3. A zero parent scale cannot be divided out, so the world value is
            // then stored as it is.
            LocalScale = new Vector3(ps.X == 0 ? scale.X : scale.X / ps.X, ps.Y == 0 ? scale.Y : scale.Y / ps.Y, _localScale.Z);
        }
        // Needed when worldPositionStays is false: no setter ran, yet the world values now depend
        // on another parent.
        MarkDirty();
        if (newScene != oldScene) Scene.SetSceneRecursive(GameObject, newScene);
        GameObject.RefreshActive();
    }

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // An empty path returns this transform. Each step looks at direct children only and takes
        // the first with that exact name, without backtracking: if two children are called A and
        // only the second holds B, "A/B" gives null.
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            for (int i = 0; i < t._children.Count; i++)
                if (t._children[i].Name == part) { next = t._children[i]; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Links without keeping the world placement and without touching scene or active state; the
    /// child must not be in another parent's list, as it is not removed from one here.
    /// </summary>
    internal void AddChildRaw(Transform child)
    {
        child.Parent = this;
        _children.Add(child);
        child.MarkDirty();
    }

    internal void DetachRaw()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    private void MarkDirty()
    {
        // Stopping here is sound because a dirty object has only dirty descendants: a child can
        // become clean only through Refresh, which cleans its parent first.
        if (_dirty) return;
        _dirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Row vectors apply the left matrix first: scale, rotate, then translate. With scale 2,
        // rotation 90 and position (10, 0), the point (1, 0) goes to (2, 0), (0, 2) and finally
        // (10, 2).
        var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                    * Matrix3x2.CreateRotation(_localRotation * MathUtil.Deg2Rad)
                    * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
        if (Parent == null)
        {
            _world = local;
            _worldZ = _localPosition.Z;
            _worldRotation = _localRotation;
            _lossyScale = new Vector2(_localScale.X, _localScale.Y);
        }
        else
        {
            // Must stay the first read of the parent: LocalToWorld refreshes it, and the lines
            // below take its cached fields directly.
            _world = local * Parent.LocalToWorld;
            _worldZ = Parent._worldZ + _localPosition.Z;
            _worldRotation = Parent._worldRotation + _localRotation;
            var ps = Parent._lossyScale;
            _lossyScale = new Vector2(ps.X * _localScale.X, ps.Y * _localScale.Y);
        }
        _dirty = false;
    }
}
