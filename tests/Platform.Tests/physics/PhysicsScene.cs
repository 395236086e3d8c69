/*
 * Builds the objects the physics tests share and records their physics callbacks as text. The
 * builders set size and position from plain numbers, so expected contact points can be worked out
 * by hand. Listen attaches a PhysicsJournal to an object and gives back its list; passing the same
 * list to several objects yields one journal in order of arrival.
 */
using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;

namespace CamberCity.Platform.Tests.Physics;

/// <summary>Small scene pieces for the physics tests: ground, crates, zones, and a journal of physics callbacks.</summary>
internal static class PhysicsScene
{
    /// <summary>A static slab whose top face is at y = <paramref name="top"/>.</summary>
    public static GameObject Ground(Engine e, float top = 0f, float size = 200f, string name = "ground")
    {
        var g = e.CreateObject(name);
        // The slab is 1 m thick, so its centre sits half a metre below the wanted top.
        g.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        g.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return g;
    }

    /// <summary>
    /// Collider and body are added in one build callback, with size and mass set there. The
    /// position is the centre: a crate of size 1 rests at y = 0.5 on a ground with top 0.
    /// </summary>
    public static Rigidbody Crate(Engine e, Vector3 position, float mass = 10f, float size = 1f, string name = "crate")
    {
        var o = e.Instantiate(name, b =>
        {
            b.AddComponent<BoxCollider>().Size = new Vector3(size);
            b.AddComponent<Rigidbody>().Mass = mass;
        }, position, Quaternion.Identity);
        return o.GetComponent<Rigidbody>()!;
    }

    /// <summary>
    /// A box marked as trigger and given no body of its own.
    /// </summary>
    public static GameObject Zone(Engine e, Vector3 position, Vector3 size, string name = "zone")
    {
        var z = e.CreateObject(name);
        z.Transform.Position = position;
        var box = z.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return z;
    }

    /// <summary>
    /// Makes a new list only when none is passed, and returns the list in use either way.
    /// </summary>
    public static List<string> Listen(GameObject o, List<string>? journal = null)
    {
        journal ??= new List<string>();
        var l = o.AddComponent<PhysicsJournal>();
        l.Journal = journal;
        return journal;
    }

    /// <summary>Steps whole seconds of 60 Hz frames.</summary>
    public static void Seconds(this Engine e, float seconds) => e.Frames((int)MathF.Round(seconds * 60f));
}

/// <summary>Writes the physics callbacks its object receives as "object:kind:other".</summary>
internal sealed class PhysicsJournal : Component
{
    public List<string> Journal = new();
    /// <summary>
    /// Overwritten by each collision, so it holds the latest one only.
    /// </summary>
    public Vector3 LastRelativeVelocity;

    protected override void OnTriggerEnter(Collider other) => Journal.Add($"{Name}:enter:{other.Name}");
    protected override void OnTriggerExit(Collider other) => Journal.Add($"{Name}:exit:{other.Name}");

    protected override void OnCollisionEnter(Collision collision)
    {
        Journal.Add($"{Name}:hit:{collision.Collider.Name}");
        LastRelativeVelocity = collision.RelativeVelocity;
    }
}
