using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;

namespace CamberCity.Game.Driving;

/// <summary>
/// Keeps hold of the player's car for a component that watches it: the object tagged as the player (the body that
/// owns the tag when it sits on a collider below), looked up again only once the car is gone, and then at most twice
/// a second, since a tag lookup walks the scene.
/// </summary>
public sealed class PlayerCarLookup(string tag)
{
    private float _nextLookup;

    public string Tag { get; } = tag;
    public GameObject? Car { get; private set; }
    public Rigidbody? Body { get; private set; }

    /// <summary>True while there is a live, active car; looks for one when there is none.</summary>
    public bool Find(Engine engine)
    {
        if (Car is not null && !Car.IsDestroyed && Car.ActiveInHierarchy) return true;
        Car = null;
        Body = null;
        float now = engine.Time.TimeSinceStart;
        if (now < _nextLookup) return false;
        _nextLookup = now + 0.5f;
        var tagged = engine.FindWithTag(Tag);
        Body = tagged?.GetComponentInParent<Rigidbody>();
        Car = Body?.GameObject ?? tagged;
        return Car is not null;
    }

    /// <summary>Lets go of the car and looks again at the next <see cref="Find"/> (the car may have been replaced).</summary>
    public void Forget()
    {
        Car = null;
        Body = null;
        _nextLookup = 0f;
    }
}
