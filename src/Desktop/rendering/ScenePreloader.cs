using System.Diagnostics;
using CamberCity.Desktop.UI;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Desktop.Rendering;

/// <summary>
/// Gets a scene that waits behind a hold (the boot screen, a loading screen) ready for its first frame: its meshes
/// and textures uploaded (mipmaps made), the lit program variants its materials need compiled, and every label,
/// shown or hidden, given its font atlas and its laid-out text. A few milliseconds of it each frame, so the hold's
/// own animation keeps moving; the scene's first frame, and a panel's first showing later, then only draw.
/// </summary>
internal sealed class ScenePreloader
{
    private readonly List<object> _work = new();
    private readonly HashSet<object> _seen = new(ReferenceEqualityComparer.Instance);
    private Scene? _scene;
    private int _next;
    private int _lights;
    private bool _outdoors = true;

    /// <summary>Things got ready since the start, for the log.</summary>
    public int Prepared { get; private set; }

    /// <summary>Whether everything <paramref name="scene"/> needs has been got ready.</summary>
    public bool IsFinished(Scene scene) => ReferenceEquals(scene, _scene) && _next >= _work.Count;

    /// <summary>Spends up to <paramref name="budgetSeconds"/> on the loading scene, if there is one.</summary>
    public void Step(Scene? loading, GpuCache gpu, SceneRenderer renderer, UiPainter painter, double budgetSeconds)
    {
        if (loading is null)
        {
            if (_scene is not null) Reset();
            return;
        }
        if (!ReferenceEquals(loading, _scene))
        {
            Reset();
            _scene = loading;
            Collect(loading);
        }
        if (_next >= _work.Count) return;
        long start = Stopwatch.GetTimestamp();
        while (_next < _work.Count && Stopwatch.GetElapsedTime(start).TotalSeconds < budgetSeconds)
        {
            switch (_work[_next++])
            {
                case Mesh m:
                    gpu.Get(m);
                    break;
                case Texture t:
                    gpu.GetTexture(t);
                    break;
                case MeshRenderer r:
                    renderer.Prepare(r.Materials[0], r.IsStatic, _lights, _outdoors);
                    break;
                case Label l:
                    painter.Prepare(l);
                    break;
            }
            Prepared++;
        }
    }

    private void Reset()
    {
        _scene = null;
        _work.Clear();
        _seen.Clear();
        _next = 0;
        _lights = 0;
        _outdoors = true;
    }

    private void Collect(Scene scene)
    {
        foreach (var m in scene.PreloadMeshes) Add(m);
        foreach (var t in scene.PreloadTextures) Add(t);
        foreach (var root in scene.Roots) Visit(root);
    }

    private void Visit(GameObject o)
    {
        foreach (var c in o.Components)
        {
            switch (c)
            {
                case MeshRenderer r when r.Mesh is not null && r.Materials.Count > 0:
                    Add(r.Mesh);
                    foreach (var m in r.Materials)
                        if (m.Texture is { } t) Add(t);
                    _work.Add(r);
                    break;
                case Image { Texture: { } t }:
                    Add(t);
                    break;
                case Label l:
                    _work.Add(l);
                    break;
                case Light { Kind: not LightKind.Directional }:
                    _lights++;
                    break;
                case Platform.Rendering.Environment e:
                    // A scene with a sky is outdoors (soft shadow lookups); the variants are compiled after the walk.
                    _outdoors = e.DrawSky;
                    break;
            }
        }
        foreach (var child in o.Children) Visit(child);
    }

    private void Add(object o)
    {
        if (_seen.Add(o)) _work.Add(o);
    }
}
