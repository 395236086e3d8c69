using System.Numerics;

namespace CamberCity.Platform.Objects;

/// <summary>
/// A set of root objects. A scene that is still being built or loaded is not awake: its objects exist
/// and can be filled in, but none of their components has been called yet.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    /// <summary>The engine the scene belongs to.</summary>
    public Engine Engine { get; }
    /// <summary>The name the scene was registered under.</summary>
    public string Name { get; }
    /// <summary>The objects without a parent, in creation order.</summary>
    public IReadOnlyList<GameObject> Roots => _roots;
    /// <summary>Whether the scene has been activated (its objects then wake as they are made).</summary>
    public bool IsAwake { get; internal set; }

    /// <summary>Creates an empty, active object at the origin (under <paramref name="parent"/> when given).</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var o = new GameObject(Engine, parent?.Scene ?? this, name);
        if (parent is null) _roots.Add(o);
        else o.SetParentOnCreate(parent);
        return o;
    }

    /// <summary>Creates an empty, active object at a world position (under <paramref name="parent"/> when given).</summary>
    public GameObject CreateObject(string name, Vector3 position, GameObject? parent = null)
    {
        var o = CreateObject(name, parent);
        o.Transform.Position = position;
        return o;
    }

    internal void AddRoot(GameObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(GameObject o) => _roots.Remove(o);

    /// <summary>First active object with the tag, depth first through the roots.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var r in _roots)
        {
            var found = FindWithTag(r, tag);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindWithTag(GameObject o, string tag)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        if (o.Tag == tag) return o;
        for (int iC = 0; iC < o.Children.Count; iC++)
        {
            var c = o.Children[iC];
            var f = FindWithTag(c, tag);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Finds an object by name anywhere in the scene, active or not ("a/b" walks a path from a root).</summary>
    public GameObject? Find(string name)
    {
        int slash = name.IndexOf('/');
        if (slash >= 0)
        {
            var rootName = name[..slash];
            foreach (var r in _roots)
                if (r.Name == rootName)
                {
                    var f = r.Find(name[(slash + 1)..]);
                    if (f is not null) return f;
                }
            return null;
        }
        foreach (var r in _roots)
        {
            var f = FindByName(r, name);
            if (f is not null) return f;
        }
        return null;
    }

    private static GameObject? FindByName(GameObject o, string name)
    {
        if (o.Name == name) return o;
        for (int iC = 0; iC < o.Children.Count; iC++)
        {
            var c = o.Children[iC];
            var f = FindByName(c, name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Adds every component of the type in the scene to the list; inactive objects only when asked.</summary>
    public void GetComponentsInScene<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var r in _roots) r.GetComponentsInChildren(results, includeInactive);
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
