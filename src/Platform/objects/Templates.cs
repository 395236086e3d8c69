using System.Numerics;

namespace CamberCity.Platform.Objects;

/// <summary>
/// Object templates by name. A template is a builder that fills a fresh root object; instances are built
/// off-scene and woken only once complete, so every component sees its settings already in place.
/// </summary>
public sealed class Templates
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Action<GameObject>> _builders = new();

    internal Templates(Engine engine) => _engine = engine;

    /// <summary>Registers the code that builds a template under its name; a later registration replaces it.</summary>
    public void Register(string name, Action<GameObject> build) => _builders[name] = build;
    /// <summary>Whether a template of that name is registered.</summary>
    public bool Contains(string name) => _builders.ContainsKey(name);

    /// <summary>Creates an instance of a template, or logs an error and returns null when there is none.</summary>
    public GameObject? Instantiate(string name, Vector3 position, Quaternion rotation, GameObject? parent = null)
    {
        if (!_builders.TryGetValue(name, out var build))
        {
            _engine.Log.Error($"template '{name}' does not exist");
            return null;
        }
        return _engine.Instantiate(name, build, position, rotation, parent);
    }

    /// <summary>Creates the template at the origin, unrotated; null (with a log line) when there is no such template.</summary>
    public GameObject? Instantiate(string name) => Instantiate(name, Vector3.Zero, Quaternion.Identity);
}
