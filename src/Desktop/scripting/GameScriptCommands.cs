/*
 * Registers the script commands that place the player's car or switch its autopilot, and holds the
 * steps they build. The factories run while a script is compiled, so bad arguments stop it before
 * any step ticks; car and place are looked up only in Tick, in the running scene. Each step
 * finishes in one tick or throws ScriptStepFailed.
 */
using CamberCity.Content.City;
using CamberCity.Content.Missions;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;

namespace CamberCity.Desktop.Scripting;

/// <summary>Script commands that know the game: putting the player's car where a driver would have taken it.</summary>
public static class GameScriptCommands
{
    public static ScriptCommandRegistry AddTo(ScriptCommandRegistry r)
    {
        r.Register("place", "place NAME [HEADING]", a =>
        {
            a.Expect(1, 2, "place NAME [HEADING]");
            float? heading = a.Count > 1 ? a.Float(1, "heading") : null;
            return new PlaceStep(a.Text(0), heading);
        });
        r.Register("autopilot", "autopilot on [KMH] | autopilot off", a =>
        {
            a.Expect(1, 2, "autopilot on [KMH] | autopilot off");
            // "on" cruises at 40 km/h and "on 60" at 60, while "off 60" passes the count check but
            // matches no case and is refused.
            return a.Text(0).ToLowerInvariant() switch
            {
                "on" => new AutopilotStep(true, a.FloatOr(1, "speed in km/h", 40f)),
                "off" when a.Count == 1 => new AutopilotStep(false, 0f),
                _ => throw a.Error("autopilot takes on [KMH] or off"),
            };
        });
        return DrivingScriptCommands.AddTo(r);
    }
}

internal sealed class PlaceStep(string place, float? heading) : IScriptStep
{
    public StepStatus Tick(ScriptContext c)
    {
        var engine = c.Engine;
        if (!MissionPlaces.TryFind(engine, place, out var position, out float placeHeading, out var error))
            throw new ScriptStepFailed($"no place '{place}': {error}");
        var car = engine.FindWithTag("Player")?.GetComponent<Rigidbody>();
        if (car is null) throw new ScriptStepFailed("there is no car tagged \"Player\" with a body to place");
        // Only a missing heading falls back to the place's own, so an explicit 0 is kept.
        car.Teleport(position, MathUtil.FromEuler(0f, heading ?? placeHeading, 0f));
        return StepStatus.Done;
    }
}

/// <summary>Hands the player's car to the <see cref="Autopilot"/> (along the city's lanes) or takes it back.</summary>
internal sealed class AutopilotStep(bool on, float kmh) : IScriptStep
{
    public StepStatus Tick(ScriptContext c)
    {
        var car = c.Engine.FindWithTag("Player") ?? throw new ScriptStepFailed("there is no car tagged \"Player\" to drive");
        var pilot = car.GetComponent<Autopilot>();
        if (!on)
        {
            // A car that never had a pilot is left without one, and the step still succeeds.
            if (pilot is not null) pilot.Enabled = false;
            return StepStatus.Done;
        }
        // A repeated "on" reuses the component and just overwrites its speed.
        pilot ??= car.AddComponent<Autopilot>();
        pilot.Lanes = CityMap.Default.Lanes;
        pilot.CruiseKmh = kmh;
        pilot.Enabled = true;
        return StepStatus.Done;
    }
}
