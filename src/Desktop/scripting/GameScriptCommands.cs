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
        car.Teleport(position, MathUtil.FromEuler(0f, heading ?? placeHeading, 0f));
        return StepStatus.Done;
    }
}
