using System.Buffers;
using System.Numerics;
using SmileClinic.Engine.Mathematics;

namespace SmileClinic.Engine.Core;

/// <summary>
/// A node of the object tree: name, tag, active flag, local transform, parent,
/// ordered children and components. The transform lives on the node itself
/// (there is no separate transform component) and the world matrix is cached
/// until the node or an ancestor moves.
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;

    private bool _destroying;

    public SceneObject(string name = "Object") => Name = name;

    internal bool DestroyQueued;

    /// <summary>Removes this object and its subtree at the end of the frame.</summary>
    public void Destroy() => Runtime?.Destroy(this);

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public SceneObject? Parent { get; private set; }
    public Scene? Scene { get; internal set; }
    public Runtime? Runtime => Scene?.Runtime;

    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public int ChildCount => _children.Count;
    public SceneObject GetChild(int index) => _children[index];

    /// <summary>The object's own flag, whatever its parents say.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Position in the parent's list of children; later siblings draw above earlier ones.</summary>
    public int SiblingIndex
    {
        get => Parent is null ? Scene?.RootIndexOf(this) ?? 0 : Parent._children.IndexOf(this);
        set
        {
            var list = Parent is null ? Scene?.RootList : Parent._children;
            if (list is null) return;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>An optional draw-order lift: when set, this subtree draws above everything with a lower order.</summary>
    public int? SortingOrder { get; set; }

    public string Path
    {
        get
        {
            if (Parent is null) return Name;
            return Parent.Path + "/" + Name;
        }
    }

    // ----- transform -----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkWorldDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set { _localEuler = value; MarkWorldDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkWorldDirty(); }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale)
        * Matrix4x4.CreateFromYawPitchRoll(_localEuler.Y * Mathx.Deg2Rad, _localEuler.X * Mathx.Deg2Rad, _localEuler.Z * Mathx.Deg2Rad)
        * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Maps local coordinates to world coordinates (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                _world = Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World scale read off the matrix (exact for unrotated or uniformly scaled parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var m = WorldMatrix;
            return new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
        }
    }

    /// <summary>World rotation about z in degrees: the sum along the chain, which is what 2D content uses.</summary>
    public float WorldRotationZ
    {
        get
        {
            var m = WorldMatrix;
            return MathF.Atan2(m.M12, m.M11) * Mathx.Rad2Deg;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(WorldMatrix, out var inverse) ? Vector3.Transform(world, inverse) : world - WorldMatrix.Translation;

    private void MarkWorldDirty()
    {
        if (_worldDirty) return; // children of a dirty node are already dirty
        _worldDirty = true;
        foreach (var child in _children) child.MarkWorldDirty();
    }

    // ----- hierarchy -----

    /// <summary>
    /// Moves this object under a new parent (or to the scene's roots when null), keeping its
    /// local values. Activation follows the new parent's state at once.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = false)
    {
        if (IsDestroyed || ReferenceEquals(parent, Parent)) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"'{Path}' cannot become a child of its own descendant.");

        var world = Position;
        if (Parent is not null) Parent._children.Remove(this);
        else Scene?.RemoveRoot(this);

        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            SetSceneRecursive(parent.Scene);
        }
        else Scene?.AddRoot(this);

        _worldDirty = false;
        MarkWorldDirty();
        if (keepWorldPosition) Position = world;
        RefreshActiveInHierarchy();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        if (ReferenceEquals(Scene, scene)) return;
        Scene = scene;
        foreach (var child in _children) child.SetSceneRecursive(scene);
    }

    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Recomputes the hierarchy flag and runs activation or deactivation callbacks where it changed.</summary>
    internal void RefreshActiveInHierarchy()
    {
        var runtime = Runtime;
        var shouldBe = _activeSelf && !_destroying && (Parent?.ActiveInHierarchy ?? Scene?.IsLive == true) && !IsDestroyed;
        if (runtime is null || Scene?.IsLive != true)
        {
            // Not in a running scene yet: no callbacks, just keep the flags honest.
            ActiveInHierarchy = false;
            foreach (var child in _children) child.RefreshActiveInHierarchy();
            return;
        }
        if (shouldBe == ActiveInHierarchy) return;
        ActiveInHierarchy = shouldBe;
        if (shouldBe)
        {
            runtime.Lifecycle.OnObjectActivated(this);
            // A callback may have switched this object off again; children follow the latest state.
            RefreshChildren(whileActive: true);
        }
        else
        {
            RefreshChildren(whileActive: false);
            runtime.Lifecycle.OnObjectDeactivated(this);
        }
    }

    /// <summary>
    /// Refreshes the children as they were when the change began: callbacks may re-parent or
    /// destroy them. The snapshot is pooled, so switching an object on and off allocates nothing.
    /// </summary>
    private void RefreshChildren(bool whileActive)
    {
        var count = _children.Count;
        if (count == 0) return;
        var snapshot = ArrayPool<SceneObject>.Shared.Rent(count);
        try
        {
            _children.CopyTo(snapshot);
            for (var i = 0; i < count; i++)
                if (!whileActive || ActiveInHierarchy) snapshot[i].RefreshActiveInHierarchy();
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<SceneObject>.Shared.Return(snapshot);
        }
    }

    internal void ForceInactiveForDestroy()
    {
        _destroying = true;
        RefreshActiveInHierarchy();
    }

    internal void DetachForDestroy()
    {
        if (Parent is not null) Parent._children.Remove(this);
        else Scene?.RemoveRoot(this);
        Parent = null;
    }

    // ----- lookup -----

    /// <summary>Finds a descendant by a slash-separated path of child names ("Panel/Close"), inactive ones included.</summary>
    public SceneObject? FindChild(string path)
    {
        var current = this;
        var start = 0;
        while (start <= path.Length)
        {
            var end = path.IndexOf('/', start);
            if (end < 0) end = path.Length;
            var segment = path.AsSpan(start, end - start);
            SceneObject? next = null;
            foreach (var child in current._children)
                if (!child.IsDestroyed && segment.SequenceEqual(child.Name)) { next = child; break; }
            if (next is null) return null;
            current = next;
            start = end + 1;
            if (end == path.Length) break;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree (this object excluded) by name.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var child in _children)
        {
            if (child.IsDestroyed) continue;
            if (child.Name == name) return child;
            var deeper = child.FindDescendant(name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    public bool IsChildOf(SceneObject ancestor)
    {
        for (var p = Parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    public override string ToString() => Path;
}
