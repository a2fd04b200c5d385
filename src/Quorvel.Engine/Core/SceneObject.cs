/*
 * Forms a tree of objects in which each node holds its parent link, child list, components and own
 * active flag. Whether a node is really active depends on its ancestors, so SetActive and
 * SetParent compare the effective state before and after a change and tell the game only when it
 * differs. Construction registers the object with the game before attaching it to a parent.
 * Lookups walk the same lists downwards or upwards and skip destroyed components.
 */
namespace Quorvel.Engine.Core;

/// <summary>An object of the scene: a transform, components, children, a tag and an active flag.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private readonly List<SceneObject> _children = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;

    public SceneObject(Game game, string name = "Object", SceneObject? parent = null)
    {
        Game = game;
        Name = name;
        Transform = new Transform(this);
        // Registered before parenting, because SetParent may report a change to the game: a new
        // object counts as active until it lands under an inactive parent.
        game.Register(this);
        if (parent is not null) SetParent(parent, false);
    }

    public Game Game { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public int Layer { get; set; }

    /// <summary>Kept across scene loads (only meaningful on root objects; children follow their root).</summary>
    public bool KeepAcrossLoads { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>False once the object is destroyed or marked for destruction.</summary>
    public bool IsAlive => !IsDestroyed && !PendingDestroy;

    /// <summary>
    /// Marks an object whose destruction is still to come; IsAlive turns false at once, while
    /// ActiveInHierarchy isn't affected until IsDestroyed is set.
    /// </summary>
    internal bool PendingDestroy { get; set; }

    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Worked out up to the root on each read, so switching off one ancestor switches off its whole
    /// subtree without touching the children's own flags.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && (_parent is null || _parent.ActiveInHierarchy) && !IsDestroyed;

    /// <summary>Root of the hierarchy this object belongs to.</summary>
    public SceneObject Root => _parent is null ? this : _parent.Root;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        bool nowActive = ActiveInHierarchy;
        // Under an inactive parent the flag changes but nothing is reported, as the effective
        // state stays false both times.
        if (wasActive != nowActive) Game.OnActiveChanged(this, nowActive);
    }

    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        if (parent == _parent) return;
        // Walks up from the new parent; meeting this object would mean a cycle, which would make
        // Root and ActiveInHierarchy recurse without end.
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("An object cannot be its own ancestor.");
        // Read while the old parent is still linked, so the world pose can be restored under the
        // new one.
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        bool wasActive = ActiveInHierarchy;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        // Only roots carry the flag, and it isn't given back if the object later becomes a root
        // again.
        if (parent is not null) KeepAcrossLoads = false;
        Transform.MarkHierarchyChanged();
        if (keepWorldPosition)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
        }
        bool nowActive = ActiveInHierarchy;
        // Moving an active object under an inactive parent reports false here; moving it back out
        // reports true.
        if (wasActive != nowActive) Game.OnActiveChanged(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        // Attached and listed before the game is told, so the game receives a component that its
        // object can already find.
        component.Attach(this);
        _components.Add(component);
        Game.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface or base class; the earliest added match wins.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        // Null when the result is false, although the type says otherwise, so callers must check
        // the result first.
        component = c!;
        return c is not null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        // Runs lazily over the live list; adding or removing a component before the enumeration
        // ends makes the next step throw.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) yield return t;
    }

    /// <summary>The first component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object cuts off its whole branch, since its descendants are inactive too.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) yield break;
        foreach (var c in GetComponents<T>()) yield return c;
        // Walks a copy, so the caller may reparent or detach children between results.
        foreach (var child in _children.ToArray())
            foreach (var c in child.GetComponentsInChildren<T>(includeInactive))
                yield return c;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object itself and ignores whether the objects are active.
        for (var o = this; o is not null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>A direct or deeper child by name; "a/b" walks a path.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in current._children)
                if (c.Name == part) { next = c; break; }
            // When a step fails, the whole path is searched as one plain name from this object
            // again. Find("b") thus reaches a grandchild "b", while a failed "a/b" only matches an
            // object literally named "a/b".
            if (next is null) return FindDeep(path);
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Finishes one child's subtree before the next sibling, so a match deep under the first child
    /// beats one directly under this object's second child.
    /// </summary>
    private SceneObject? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var deep = c.FindDeep(name);
            if (deep is not null) return deep;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>
    /// Removes only the list entry; the child's own parent link stays as it is.
    /// </summary>
    internal void DetachChild(SceneObject child) => _children.Remove(child);

    public override string ToString() => Name;
}
