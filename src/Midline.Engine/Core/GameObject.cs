using System.Numerics;
using System.Runtime.CompilerServices;

namespace Midline.Engine.Core;

/// <summary>One object of a scene: name, tag, shown state, place in the hierarchy, transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private readonly List<GameObject> _children = new();
    // The body and colliders among the components, in order, and how many there are on this object and below it:
    // a move made by code tells only those, and skips the branches that have none.
    private List<(Component Part, bool IsBody)>? _physicsParts;
    private int _physicsBelow;
    private Vector3 _localPosition;
    private float _localRotation;
    private bool _activeSelf = true;

    internal GameObject(Scene scene, string name, long order)
    {
        Scene = scene;
        Name = name;
        Order = order;
    }

    // Creation order in the scene: handlers run object by object in this order.
    internal long Order { get; }

    // Every handler some component of this object overrides; contacts nobody here listens to are skipped.
    internal Handlers Handlers { get; private set; }

    /// <summary>The scene this object lives in.</summary>
    public Scene Scene { get; }

    /// <summary>The object's name; characters are classified by substrings of it.</summary>
    public string Name { get; set; }

    /// <summary>The object's tag, or the empty string.</summary>
    public string Tag { get; set; } = "";

    /// <summary>The parent object, or null for a root object.</summary>
    public GameObject? Parent { get; private set; }

    /// <summary>Child objects in creation order.</summary>
    public ObjectList<GameObject> Children => new(_children);

    /// <summary>Components in the order they were added.</summary>
    public ObjectList<Component> Components => new(_components);

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The object's own shown flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are shown.</summary>
    public bool ActiveInHierarchy => !IsDestroyed && _activeSelf && (Parent?.ActiveInHierarchy ?? true);

    /// <summary>Local scale; drawing multiplies visual sizes by it.</summary>
    public Vector2 LocalScale { get; set; } = Vector2.One;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            OnTransformChangedByCode();
        }
    }

    /// <summary>Rotation about z relative to the parent, degrees counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            OnTransformChangedByCode();
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            if (Parent == null)
            {
                return _localPosition;
            }
            var p = Parent.Position;
            var r = Parent.Rotation * MathF.PI / 180f;
            var s = Parent.LocalScale;
            var lx = _localPosition.X * s.X;
            var ly = _localPosition.Y * s.Y;
            var (sin, cos) = MathF.SinCos(r);
            return new Vector3(p.X + lx * cos - ly * sin, p.Y + lx * sin + ly * cos, p.Z + _localPosition.Z);
        }
        set
        {
            if (Parent == null)
            {
                LocalPosition = value;
                return;
            }
            var p = Parent.Position;
            var r = -Parent.Rotation * MathF.PI / 180f;
            var s = Parent.LocalScale;
            var dx = value.X - p.X;
            var dy = value.Y - p.Y;
            var (sin, cos) = MathF.SinCos(r);
            LocalPosition = new Vector3(
                (dx * cos - dy * sin) / (s.X == 0 ? 1 : s.X),
                (dx * sin + dy * cos) / (s.Y == 0 ? 1 : s.Y),
                value.Z - p.Z);
        }
    }

    /// <summary>How far from its place the object is drawn (its children with it); drawing only, never physics.</summary>
    public Vector2 DrawOffset { get; set; }

    /// <summary>Where the object is drawn: its world position moved by its own and its parents' draw offsets.</summary>
    public Vector2 DrawnPosition
    {
        get
        {
            var p = Position;
            var at = new Vector2(p.X, p.Y);
            for (var o = this; o != null; o = o.Parent)
            {
                at += o.DrawOffset;
            }
            return at;
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get => _localRotation + (Parent?.Rotation ?? 0f);
        set => LocalRotation = value - (Parent?.Rotation ?? 0f);
    }

    /// <summary>The object's facing: its local x axis in the world.</summary>
    public Vector2 Right
    {
        get
        {
            var (sin, cos) = MathF.SinCos(Rotation * MathF.PI / 180f);
            return new Vector2(cos, sin);
        }
    }

    /// <summary>Shows or hides the object; handlers of its components are told.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }
        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            Scene.NotifyActiveChanged(this, isActive);
        }
    }

    /// <summary>Adds a component; in a running scene it wakes at once and starts before the next update.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        component.IndexOnObject = _components.Count;
        _components.Add(component);
        if (component is Physics.RigidBody or Physics.Collider)
        {
            (_physicsParts ??= new()).Add((component, component is Physics.RigidBody));
            CountPhysicsUp(this, 1);
        }
        Handlers |= component.Handlers;
        Scene.OnComponentAdded(component);
        return component;
    }

    /// <summary>Adds a component made by its parameterless constructor.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>The first component of the type, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>All components of the type on this object.</summary>
    public IEnumerable<T> GetComponents<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t)
            {
                yield return t;
            }
        }
    }

    /// <summary>The first component of the type on this object or a descendant.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        foreach (var o in SelfAndDescendants())
        {
            if (!includeInactive && !o.ActiveInHierarchy)
            {
                continue;
            }
            var c = o.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>A descendant found by a path of child names, such as "Canvas/NameText".</summary>
    public GameObject? FindChild(string path) => FindChild(path.AsSpan());

    internal GameObject? FindChild(ReadOnlySpan<char> path)
    {
        var current = this;
        var rest = path;
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            GameObject? next = null;
            foreach (var c in current._children)
            {
                if (!c.IsDestroyed && part.SequenceEqual(c.Name))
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
            if (slash < 0)
            {
                return current;
            }
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>This object and all its descendants, depth first.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children.ToArray())
        {
            foreach (var d in c.SelfAndDescendants())
            {
                yield return d;
            }
        }
    }

    // Used while building: a new object goes under its parent with its local transform.
    internal void SetParent(GameObject? parent)
    {
        if (Parent != null)
        {
            Parent._children.Remove(this);
            CountPhysicsUp(Parent, -_physicsBelow);
        }
        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            CountPhysicsUp(parent, _physicsBelow);
        }
    }

    /// <summary>Makes the object a root object, keeping where it stands in the world.</summary>
    public void Detach()
    {
        if (Parent == null)
        {
            return;
        }
        var position = Position;
        var rotation = Rotation;
        Parent._children.Remove(this);
        CountPhysicsUp(Parent, -_physicsBelow);
        Parent = null;
        Scene.AddRoot(this);
        _localPosition = position;
        _localRotation = rotation;
    }

    internal void RemoveChild(GameObject child) => _children.Remove(child);

    internal void SetPoseFromPhysics(Vector2 position, float rotationDegrees)
    {
        // The body owns the pose of a simulated object; write it without echoing back to the body.
        if (Parent == null)
        {
            _localPosition = new Vector3(position, _localPosition.Z);
            _localRotation = rotationDegrees;
            return;
        }
        var z = _localPosition.Z;
        var world = new Vector3(position, 0);
        var parentRot = Parent.Rotation;
        var p = Parent.Position;
        var r = -parentRot * MathF.PI / 180f;
        var dx = world.X - p.X;
        var dy = world.Y - p.Y;
        var (sin, cos) = MathF.SinCos(r);
        _localPosition = new Vector3(dx * cos - dy * sin, dx * sin + dy * cos, z);
        _localRotation = rotationDegrees - parentRot;
    }

    private void OnTransformChangedByCode() => NotifyMoved(this);

    // The body and colliders of this object and its children follow a move made by code.
    private static void NotifyMoved(GameObject o)
    {
        if (o._physicsBelow == 0)
        {
            return;
        }
        var parts = o._physicsParts;
        for (var i = 0; parts != null && i < parts.Count; i++)
        {
            var (part, isBody) = parts[i];
            if (isBody)
            {
                Unsafe.As<Physics.RigidBody>(part).SyncFromTransform();
            }
            else
            {
                Unsafe.As<Physics.Collider>(part).OnTransformChanged();
            }
        }
        var children = o._children;
        for (var i = 0; i < children.Count; i++)
        {
            NotifyMoved(children[i]);
        }
    }

    private static void CountPhysicsUp(GameObject? from, int delta)
    {
        if (delta == 0)
        {
            return;
        }
        for (var o = from; o != null; o = o.Parent)
        {
            o._physicsBelow += delta;
        }
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
