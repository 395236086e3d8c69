using System.Numerics;
using CamberCity.Platform.Audio;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using Environment = CamberCity.Platform.Rendering.Environment;

namespace CamberCity.Desktop.Rendering;

/// <summary>A mesh renderer seen this frame with its world matrix (row-vector convention, as System.Numerics).</summary>
public struct DrawItem
{
    public MeshRenderer Renderer;
    public Matrix4x4 World;
    /// <summary>Squared distance from the camera to the bounds centre, for sorting.</summary>
    public float DistanceSq;
    /// <summary>Distance from the camera to the far side of the bounding sphere (<see cref="DrawOrder.FarSide"/>), for the frame.</summary>
    public float FarSide;
    /// <summary>World bounding sphere, filled in by the renderer for the frame.</summary>
    public Vector3 Center;
    public float Radius;
}

/// <summary>
/// One walk over the active and kept scenes per frame, gathering everything the renderer and the audio back end
/// need. World matrices are built on the way down, so deep hierarchies cost one multiply per object.
/// Lists are reused frame to frame: nothing here allocates once the lists have grown.
/// </summary>
public sealed class FrameScene
{
    public readonly List<DrawItem> Renderers = new();
    public readonly List<(Light light, Matrix4x4 world)> Lights = new();
    public readonly List<AudioSource> AudioSources = new();
    public Environment? Environment;
    public Camera? Camera;
    public Matrix4x4 CameraWorld;
    public AudioListener? Listener;
    public Vector3 ListenerPosition;
    public Vector3 ListenerRight = -Vector3.UnitX;

    public void Gather(Engine engine)
    {
        Clear();
        Walk(engine.Scenes.ActiveScene);
        Walk(engine.Scenes.Persistent);
        if (Listener is null && Camera is not null)
        {
            ListenerPosition = CameraWorld.Translation;
            ListenerRight = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitX, CameraWorld));
        }
    }

    /// <summary>
    /// What a scene still waiting behind its hold would show, for drawing it once out of sight (see the host's
    /// prime); <see cref="Clear"/> afterwards, so nothing here keeps that scene.
    /// </summary>
    public void GatherWaiting(Scene scene)
    {
        Clear();
        WalkRoots(scene);
    }

    /// <summary>Lets go of everything gathered.</summary>
    public void Clear()
    {
        Renderers.Clear();
        Lights.Clear();
        AudioSources.Clear();
        Environment = null;
        Camera = null;
        Listener = null;
    }

    private void Walk(Scene scene)
    {
        if (!scene.IsAwake) return;
        WalkRoots(scene);
    }

    private void WalkRoots(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], Matrix4x4.Identity, isRoot: true);
    }

    private void Visit(GameObject o, in Matrix4x4 parentWorld, bool isRoot)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var t = o.Transform;
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        var world = isRoot ? local : local * parentWorld;

        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case MeshRenderer r when r.Mesh is not null && r.Materials.Count > 0:
                    Renderers.Add(new DrawItem { Renderer = r, World = world });
                    break;
                case Light l:
                    Lights.Add((l, world));
                    break;
                case Environment e:
                    Environment ??= e;
                    break;
                case Camera cam:
                    if (Camera is null || cam.Depth > Camera.Depth)
                    {
                        Camera = cam;
                        CameraWorld = world;
                    }
                    break;
                case AudioSource s:
                    AudioSources.Add(s);
                    break;
                case AudioListener listener when Listener is null:
                    Listener = listener;
                    ListenerPosition = world.Translation;
                    ListenerRight = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitX, world));
                    break;
            }
        }

        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], world, isRoot: false);
    }
}
