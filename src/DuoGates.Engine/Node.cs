using System.Numerics;

namespace DuoGates.Engine;

/// <summary>
/// A node of the scene tree: name, tag, active flag, a local transform (position, rotation, scale)
/// relative to its parent, and components in the order they were added. The world pose is cached and
/// recomputed only when a transform on the chain up to the root has changed.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = [];
    private readonly List<Component> _components = [];
    private string _name;
    private string _tag = "";
    private Node? _parent;
    private bool _activeSelf = true;
    private bool _keptAlive;
    private bool _dying;
    private bool _hasCanvas;

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Vector3 _layoutOffset;
    private bool _poseDirty = true;
    private Matrix4x4 _localToWorld;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation;
    private Vector3 _lossyScale;

    // The inverse of the world matrix, made on demand: setting world positions of many children of one
    // parent (a scrolling row of gates) then inverts the parent once per change, not once per child.
    private Matrix4x4 _worldToLocal;
    private bool _inverseFresh;
    private bool _inverseValid;

    internal Node(World world, string name, bool activeSelf)
    {
        World = world;
        _name = name;
        _activeSelf = activeSelf;
    }

    public World World { get; }

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>"" when untagged. Tagged nodes are found by <see cref="World.FindWithTag"/> while active.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            value ??= "";
            if (value == _tag)
            {
                return;
            }

            var old = _tag;
            _tag = value;
            if (!IsDestroyed)
            {
                World.Retag(this, old, value);
            }
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; private set; }

    public Node? Parent => _parent;

    public int ChildCount => _children.Count;

    /// <summary>The position among its siblings (or among the world's roots); drawing order for UI.</summary>
    public int SiblingIndex
    {
        get => Siblings.IndexOf(this);
        set
        {
            var siblings = Siblings;
            var current = siblings.IndexOf(this);
            var target = Math.Clamp(value, 0, siblings.Count - 1);
            if (current < 0 || current == target)
            {
                return;
            }

            siblings.RemoveAt(current);
            siblings.Insert(target, this);
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkPoseDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // A zero quaternion (say, an unset field) means no rotation rather than NaN poses.
            _localRotation = value.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(value);
            MarkPoseDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkPoseDirty();
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            UpdatePose();
            return _worldPosition;
        }

        set
        {
            if (_parent is null)
            {
                LocalPosition = value - _layoutOffset;
                return;
            }

            LocalPosition = (_parent.TryGetWorldToLocal(out var inverse)
                ? Vector3.Transform(value, inverse)
                : value - _parent.Position) - _layoutOffset;
        }
    }

    /// <summary>
    /// A shift the UI layout adds to the local position (a rectangle anchored to an edge of a parent
    /// that grew). Kept apart so that game code reads and tweens the position it laid out.
    /// </summary>
    internal Vector3 LayoutOffset
    {
        get => _layoutOffset;
        set
        {
            if (value == _layoutOffset)
            {
                return;
            }

            _layoutOffset = value;
            MarkPoseDirty();
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            UpdatePose();
            return _worldRotation;
        }

        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World scale: the product of the local scales up the chain (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            UpdatePose();
            return _lossyScale;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            UpdatePose();
            return _localToWorld;
        }
    }

    /// <summary>The node's +z in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>World rotation as Euler angles in degrees (z, then x, then y), each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>Components in the order they were added.</summary>
    internal IReadOnlyList<Component> Components => _components;

    internal List<Node> Children => _children;

    /// <summary>The node's root was kept alive across scene loads.</summary>
    internal bool IsKeptAlive
    {
        get
        {
            var node = this;
            while (node._parent is not null)
            {
                node = node._parent;
            }

            return node._keptAlive;
        }
    }

    internal bool IsDying => _dying || IsDestroyed;

    private List<Node> Siblings => _parent is null ? World.RootList : _parent._children;

    public Node GetChild(int index)
    {
        if ((uint)index >= (uint)_children.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"\"{_name}\" has {_children.Count} children");
        }

        return _children[index];
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>
    /// Activates or deactivates this node. Deactivating runs disable hooks on the live components of it
    /// and its active descendants and ends all their stepped tasks for good; activating runs creation
    /// hooks (first time only) and enable hooks.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDying)
        {
            return;
        }

        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Moves this node under another (null: a root). By default the world pose stays as it was, and the
    /// local transform changes to match.
    /// </summary>
    public void SetParent(Node? parent, bool keepWorldPose = true)
    {
        if (ReferenceEquals(parent, _parent) || IsDying)
        {
            return;
        }

        if (parent is not null)
        {
            if (!ReferenceEquals(parent.World, World))
            {
                throw new InvalidOperationException($"\"{parent._name}\" belongs to another world");
            }

            if (parent.IsDying)
            {
                throw new InvalidOperationException($"\"{parent._name}\" is destroyed");
            }

            for (var p = parent; p is not null; p = p._parent)
            {
                if (ReferenceEquals(p, this))
                {
                    throw new InvalidOperationException($"\"{_name}\" cannot become a child of its own descendant \"{parent._name}\"");
                }
            }
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        Siblings.Remove(this);
        _parent = parent;
        if (parent is null)
        {
            World.RootList.Add(this);
        }
        else
        {
            parent._children.Add(this);
            _keptAlive = false;
        }

        MarkPoseDirty();
        if (keepWorldPose)
        {
            Position = position;
            Rotation = rotation;
            if (parent is not null)
            {
                var parentScale = parent.LossyScale;
                LocalScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
            }
            else
            {
                LocalScale = scale;
            }
        }

        RefreshActiveInHierarchy();
    }

    /// <summary>Turns to face a world point, keeping the node's up as close to worldUp as it can.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var forward = worldPoint - Position;
        if (forward.LengthSquared() < 1e-12f)
        {
            return;
        }

        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(worldUp, forward);
        if (right.LengthSquared() < 1e-12f)
        {
            // Up and forward are parallel: any right will do, take one that is stable.
            right = Vector3.Cross(MathF.Abs(forward.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, forward);
        }

        right = Vector3.Normalize(right);
        var up = Vector3.Cross(forward, right);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up.X, up.Y, up.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        Rotation = Quaternion.CreateFromRotationMatrix(basis);
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    /// <summary>Turns by degrees about an axis given in the node's own frame or in the world's.</summary>
    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        if (axis.LengthSquared() < 1e-12f)
        {
            return;
        }

        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        if (space == Space.Self)
        {
            LocalRotation = _localRotation * turn;
        }
        else
        {
            Rotation = turn * Rotation;
        }
    }

    public Vector3 InverseTransformPoint(Vector3 worldPoint) =>
        TryGetWorldToLocal(out var inverse) ? Vector3.Transform(worldPoint, inverse) : worldPoint - Position;

    /// <summary>
    /// Adds a component. On a node active in the hierarchy its creation and enable hooks run inside this
    /// call (while a scene is being built they wait for the build to end).
    /// </summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AddExisting(component);
        return component;
    }

    /// <summary>The first component of that type (or implementing that interface), or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match)
            {
                return match;
            }
        }

        return null;
    }

    public void GetComponents<T>(List<T> into)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        AppendComponents(into);
    }

    /// <summary>
    /// Components of this node (even when inactive), then of its descendants, depth first, pre-order;
    /// a descendant that is not active itself is skipped with its subtree unless includeInactive.
    /// </summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <inheritdoc cref="GetComponentsInChildren{T}(bool)"/>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        AppendComponents(into);
        AppendChildComponents(into, includeInactive);
    }

    /// <summary>The first match in the order of <see cref="GetComponentsInChildren{T}(bool)"/>, or null.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (includeInactive || child._activeSelf)
            {
                var found = child.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Keeps this root and its whole subtree through scene loads; its components get no new hooks after
    /// a load. A node that is not a root is refused with a warning.
    /// </summary>
    public void KeepAliveAcrossLoads()
    {
        if (_parent is not null)
        {
            World.Services.Log.Warning($"\"{_name}\" is not a root and cannot be kept alive across loads");
            return;
        }

        _keptAlive = true;
    }

    /// <summary>
    /// Clones a subtree: new nodes and components, editor fields copied with references into the subtree
    /// remapped to the clone. The clone's creation and enable hooks run before this returns; its start
    /// hooks run in the next frame's phase 3. With no parent the clone takes the original's world pose;
    /// under a parent it takes the original's local transform.
    /// </summary>
    public static Node Instantiate(Node original, Node? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        return NodeCloner.Clone(original, parent);
    }

    /// <summary>
    /// Destroys a node and its subtree at the end of this frame's update phases (phase 10), or in the
    /// first phase 10 at least delaySeconds later: disable hooks, then destroy hooks.
    /// </summary>
    public static void Destroy(Node node, float delaySeconds = 0)
    {
        ArgumentNullException.ThrowIfNull(node);
        node.World.QueueDestroy(node, delaySeconds);
    }

    public override string ToString() => _name;

    internal void AddExisting(Component component)
    {
        component.AttachTo(this);
        _components.Add(component);
        if (component is UI.Canvas && !_hasCanvas)
        {
            _hasCanvas = true;
            World.CanvasNodes.Add(this);
        }
        if (ActiveInHierarchy && !IsDying)
        {
            World.ActivateComponent(component);
        }
    }

    internal void SetActiveInHierarchy(bool active) => ActiveInHierarchy = active;

    internal void MarkDying() => _dying = true;

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        ActiveInHierarchy = false;
        if (_hasCanvas)
        {
            World.CanvasNodes.Remove(this);
        }
    }

    internal void DetachForDestroy()
    {
        Siblings.Remove(this);
        _parent = null;
    }

    internal void AttachNew(Node? parent)
    {
        _parent = parent;
        if (parent is null)
        {
            World.RootList.Add(this);
        }
        else
        {
            parent._children.Add(this);
        }

        ActiveInHierarchy = _activeSelf && (parent is null || parent.ActiveInHierarchy);
    }

    /// <summary>Recomputes the hierarchy flag after this node's flag or parent changed; runs the hooks of the change.</summary>
    internal void RefreshActiveInHierarchy()
    {
        var now = _activeSelf && (_parent is null || _parent.ActiveInHierarchy);
        if (now != ActiveInHierarchy)
        {
            World.ChangeActivation(this, now);
        }
    }

    private static float Divide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void AppendComponents<T>(List<T> into)
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match)
            {
                into.Add(match);
            }
        }
    }

    private void AppendChildComponents<T>(List<T> into, bool includeInactive)
        where T : class
    {
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (includeInactive || child._activeSelf)
            {
                child.AppendComponents(into);
                child.AppendChildComponents(into, includeInactive);
            }
        }
    }

    private void MarkPoseDirty()
    {
        // A dirty node's descendants are dirty too (a pose is only computed after its parent's), so the walk can stop here.
        if (_poseDirty)
        {
            return;
        }

        _poseDirty = true;
        _inverseFresh = false;
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MarkPoseDirty();
        }
    }

    /// <summary>The inverse of the world matrix; false (and no inverse) for a degenerate one, as with a zero scale.</summary>
    private bool TryGetWorldToLocal(out Matrix4x4 inverse)
    {
        UpdatePose();
        if (!_inverseFresh)
        {
            _inverseValid = Matrix4x4.Invert(_localToWorld, out _worldToLocal);
            _inverseFresh = true;
        }

        inverse = _worldToLocal;
        return _inverseValid;
    }

    private void UpdatePose()
    {
        if (!_poseDirty)
        {
            return;
        }

        var local = Matrix4x4.CreateScale(_localScale)
            * Matrix4x4.CreateFromQuaternion(_localRotation)
            * Matrix4x4.CreateTranslation(_localPosition + _layoutOffset);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
            _worldPosition = _localPosition + _layoutOffset;
        }
        else
        {
            _parent.UpdatePose();
            _localToWorld = local * _parent._localToWorld;
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
            _worldPosition = _localToWorld.Translation;
        }

        _poseDirty = false;
    }
}
