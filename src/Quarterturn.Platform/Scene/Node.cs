using System.Numerics;

namespace Quarterturn.Platform;

/// <summary>
/// A place in the scene tree: local position, rotation and scale relative to the parent node,
/// ordered children, and the world placement derived from them. Every node belongs to one
/// <see cref="SceneObject"/>. World values are cached and recomputed after a change.
/// One file though a little long: the tree's changes and the cache they invalidate are kept side by side.
/// </summary>
public sealed class Node
{
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _scale = Vector3.One;
    private Node? _parent;
    private readonly List<Node> _children = new();
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;

    // World values are refreshed lazily and in two parts: the matrix, and the rotation with the
    // scale (which need no matrix product). A dirty node's descendants are always dirty, for each part.
    private bool _dirty = true;
    private bool _rotationDirty = true;

    internal Node(SceneObject owner) => Object = owner;

    /// <summary>The object this node belongs to.</summary>
    public SceneObject Object { get; }

    public Node? Parent => _parent;

    /// <summary>The children in order; do not modify — use <see cref="SetParent"/>.</summary>
    public IReadOnlyList<Node> Children => _children;

    public int ChildCount => _children.Count;

    public Node GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _position;
        set
        {
            _position = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _rotation;
        set
        {
            _rotation = value;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _scale;
        set
        {
            _scale = value;
            MarkDirty();
        }
    }

    /// <summary>Local to world: scale, then rotation, then translation, then the parent's world.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _world.Translation;
        }
        set
        {
            if (_parent == null)
            {
                LocalPosition = value;
                return;
            }
            LocalPosition = _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            RefreshRotation();
            return _worldRotation;
        }
        set
        {
            if (_parent == null)
            {
                LocalRotation = value;
                return;
            }
            LocalRotation = Quaternion.Normalize(Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation)));
        }
    }

    /// <summary>The product of the scales up the tree (exact when no parent is scaled unevenly and rotated).</summary>
    public Vector3 LossyScale
    {
        get
        {
            RefreshRotation();
            return _worldScale;
        }
    }

    /// <summary>Turns the local Euler triple (x, y, z) in degrees into the local rotation (z, then x, then
    /// y).</summary>
    public void SetLocalEuler(float x, float y, float z) => LocalRotation = MathX.Euler(x, y, z);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        RefreshRotation();
        var d = Vector3.Transform(world - _world.Translation, Quaternion.Inverse(_worldRotation));
        return new Vector3(Div(d.X, _worldScale.X), Div(d.Y, _worldScale.Y), Div(d.Z, _worldScale.Z));
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>
    /// Moves this node under <paramref name="parent"/> (null: a root) as its last child. With
    /// <paramref name="keepWorld"/> the world position, rotation and scale stay as they were.
    /// </summary>
    public void SetParent(Node? parent, bool keepWorld = true)
    {
        if (parent == _parent)
            return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this)
                throw new InvalidOperationException("A node cannot be its own ancestor.");
        if (parent != null && parent.Object.Scene != Object.Scene)
            throw new InvalidOperationException("Nodes of different scenes cannot be joined.");

        Vector3 worldPos = default,
            worldScale = default;
        Quaternion worldRot = default;
        if (keepWorld)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        var wasRoot = _parent == null;
        _parent?.RemoveChild(this);
        _parent = parent;
        parent?._children.Add(this);
        Object.Scene.OnRootChanged(Object, wasRoot, parent == null);

        if (keepWorld)
        {
            if (parent == null)
            {
                _position = worldPos;
                _rotation = worldRot;
                _scale = worldScale;
            }
            else
            {
                _position = parent.InverseTransformPoint(worldPos);
                _rotation = Quaternion.Normalize(Quaternion.Concatenate(worldRot, Quaternion.Inverse(parent.Rotation)));
                var ps = parent.LossyScale;
                _scale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        MarkDirty();
        Object.RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Moves <paramref name="nodes"/> under <paramref name="parent"/> as its last children, in list
    /// order, each keeping its local placement: the same as <c>SetParent(parent, keepWorld: false)</c>
    /// on each in turn, but each old parent's children are swept once, not searched and shifted
    /// once per node. Nothing moves when one of them is <paramref name="parent"/> or above it.
    /// </summary>
    public static void SetParentAll(ReadOnlySpan<Node> nodes, Node parent)
    {
        try
        {
            for (var i = 0; i < nodes.Length; i++)
            {
                var node = nodes[i];
                if (node.Object.Scene != parent.Object.Scene)
                    throw new InvalidOperationException("Nodes of different scenes cannot be joined.");
                // One already under the parent stays where it is, as SetParent leaves it.
                if (node._parent != parent)
                    node._moving = true;
            }
            for (var p = parent; p != null; p = p._parent)
                if (p._moving)
                    throw new InvalidOperationException("A node cannot be its own ancestor.");

            for (var i = 0; i < nodes.Length; i++)
            {
                var old = nodes[i]._parent;
                if (!nodes[i]._moving || old == null || old._swept)
                    continue;
                old._swept = true;
                var kept = 0;
                var children = old._children;
                for (var k = 0; k < children.Count; k++)
                    if (!children[k]._moving)
                        children[kept++] = children[k];
                children.RemoveRange(kept, children.Count - kept);
            }
            for (var i = 0; i < nodes.Length; i++)
            {
                var node = nodes[i];
                if (!node._moving)
                    continue;
                node._moving = false;
                var wasRoot = node._parent == null;
                if (!wasRoot)
                    node._parent!._swept = false;
                node._parent = parent;
                parent._children.Add(node);
                node.Object.Scene.OnRootChanged(node.Object, wasRoot, isRoot: false);
                node.MarkDirty();
                node.Object.RefreshActiveInHierarchy();
            }
        }
        finally
        {
            for (var i = 0; i < nodes.Length; i++)
                nodes[i]._moving = false;
        }
    }

    // Marks of SetParentAll: a node on its way, and an old parent whose children were swept.
    private bool _moving;
    private bool _swept;

    /// <summary>Turns this node by <paramref name="degrees"/> about a world axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathX.Deg2Rad * degrees);
        var newPos = point + Vector3.Transform(Position - point, q);
        var newRot = Quaternion.Concatenate(Rotation, q);
        Position = newPos;
        Rotation = newRot;
    }

    internal void DetachForDestroy()
    {
        _parent?.RemoveChild(this);
        _parent = null;
    }

    // List.Remove goes through the equality comparer; a node is only ever equal to itself.
    private void RemoveChild(Node child)
    {
        for (var i = 0; i < _children.Count; i++)
            if (ReferenceEquals(_children[i], child))
            {
                _children.RemoveAt(i);
                return;
            }
    }

    private void MarkDirty()
    {
        if (_dirty && _rotationDirty)
            return;
        _dirty = true;
        _rotationDirty = true;
        for (var i = 0; i < _children.Count; i++)
            _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty)
            return;
        var local =
            Matrix4x4.CreateScale(_scale)
            * Matrix4x4.CreateFromQuaternion(_rotation)
            * Matrix4x4.CreateTranslation(_position);
        _world = _parent == null ? local : local * _parent.WorldMatrix;
        _dirty = false;
    }

    private void RefreshRotation()
    {
        if (!_rotationDirty)
            return;
        if (_parent == null)
        {
            _worldRotation = _rotation;
            _worldScale = _scale;
        }
        else
        {
            _worldRotation = Quaternion.Concatenate(_rotation, _parent.Rotation);
            _worldScale = _scale * _parent.LossyScale;
        }
        _rotationDirty = false;
    }
}
