namespace CamberCity.Platform.Objects;

/// <summary>
/// A node of a scene: a name, a tag, a layer, an active flag, a transform, children and components.
/// Objects are made by a scene (<see cref="Scene.CreateObject(string, GameObject?)"/>) or by <see cref="GameObject.CreateChild"/>.
/// </summary>
public sealed class GameObject
{
    /// <summary>The tag every object has until one is given.</summary>
    public const string Untagged = "Untagged";

    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal GameObject(Engine engine, Scene scene, string name)
    {
        Engine = engine;
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>The engine the object lives in.</summary>
    public Engine Engine { get; }
    /// <summary>The scene the object belongs to.</summary>
    public Scene Scene { get; internal set; }
    /// <summary>The object's name, as scene code and tests look it up.</summary>
    public string Name { get; set; }
    /// <summary>The object's tag ("Player", "Front" …); <see cref="Untagged"/> by default.</summary>
    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer, 0..31; ray casts filter on it with a bit mask.</summary>
    public int Layer { get; set; }

    /// <summary>Where the object is: position, rotation and scale, relative to the parent.</summary>
    public Transform Transform { get; }
    /// <summary>The parent object, or null for a root of its scene.</summary>
    public GameObject? Parent { get; private set; }
    /// <summary>The child objects, in creation order.</summary>
    public IReadOnlyList<GameObject> Children => _children;
    /// <summary>The attached components, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;
    /// <summary>Set once the object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The object's own flag; it is only really active when every ancestor is active too.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active: only then do its components get callbacks.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed || !Scene.IsAwake) return false;
            for (var o = this; o is not null; o = o.Parent)
                if (!o._activeSelf) return false;
            return true;
        }
    }

    internal bool ActiveInHierarchyIgnoringScene
    {
        get
        {
            for (var o = this; o is not null; o = o.Parent)
                if (!o._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    /// <summary>Whether the object's tag is exactly the one given.</summary>
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Creates an empty child object (active, at the parent's origin).</summary>
    public GameObject CreateChild(string name)
    {
        var child = Scene.CreateObject(name, this);
        return child;
    }

    /// <summary>Activates or deactivates the object; its components' activation and deactivation callbacks run at once.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        bool nowActive = ActiveInHierarchy;
        if (wasActive == nowActive) return;
        if (nowActive) Engine.Lifecycle.ActivateTree(this);
        else Engine.Lifecycle.DeactivateTree(this);
    }

    /// <summary>Adds a new component of the type; in an awake scene it wakes at once if the object is active.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component made by the caller (with its settings already filled in).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        if (c.HasOwner) throw new InvalidOperationException("component is already attached");
        c.Attach(this);
        _components.Add(c);
        Engine.Lifecycle.ComponentAdded(c);
    }

    /// <summary>The first component of the type (a class or an interface it implements), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>Whether a component of the type is attached; it is handed out when there is one.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Adds every component of the type on this object to the list.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>First component of the type on this object or any descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Adds every component of the type on this object and below it to the list; inactive children only when asked.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(results);
        foreach (var child in _children) child.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first component of the type on this object or its parents, or null.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Finds a direct or deeper child by name ("a/b" walks a path).</summary>
    public GameObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            GameObject? next = null;
            foreach (var c in current._children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Re-parents the object; with keepWorld the world pose stays where it is.</summary>
    public void SetParent(GameObject? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("an object cannot be its own ancestor");
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        bool wasActive = ActiveInHierarchy;
        if (Parent is not null) Parent._children.Remove(this);
        else Scene.RemoveRoot(this);
        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            if (parent.Scene != Scene) MoveToScene(parent.Scene);
        }
        else Scene.AddRoot(this);
        Transform.Touch();
        if (keepWorld)
        {
            Transform.Position = pos;
            Transform.Rotation = rot;
        }
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive)
        {
            if (nowActive) Engine.Lifecycle.ActivateTree(this);
            else Engine.Lifecycle.DeactivateTree(this);
        }
    }

    internal void SetParentOnCreate(GameObject parent)
    {
        Parent = parent;
        Transform.Touch();
        parent._children.Add(this);
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var c in _children) c.MoveToScene(scene);
    }

    internal void RemoveChild(GameObject child) => _children.Remove(child);
    internal void ClearParent()
    {
        Parent = null;
        Transform.Touch();
    }
    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <inheritdoc/>
    public override string ToString() => Name;
}
