using System.Numerics;
using CamberCity.Content.City;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Desktop.Scripting;

/// <summary>Checks for scripted drives: is the car still going, can the camera see it, did it meet the traffic.</summary>
public static class DrivingScriptCommands
{
    public static ScriptCommandRegistry AddTo(ScriptCommandRegistry r)
    {
        r.Register("expect-moving", "expect-moving [KMH]", a =>
        {
            a.Expect(0, 1, "expect-moving [KMH]");
            return new ExpectMovingStep(a.FloatOr(0, "speed", 5f));
        });
        r.Register("expect-car-visible", "expect-car-visible", a =>
        {
            a.Expect(0, 0, "expect-car-visible");
            return new ExpectCarVisibleStep();
        });
        r.Register("drive-to", "drive-to X Z [KMH] [TIMEOUT]", a =>
        {
            a.Expect(2, 4, "drive-to X Z [KMH] [TIMEOUT]");
            float kmh = a.FloatOr(2, "speed", 50f);
            if (!(kmh > 0f)) throw a.Error($"speed {kmh} km/h is not above 0");
            return new DriveToStep(new Vector2(a.Float(0, "x"), a.Float(1, "z")), kmh, a.Count > 3 ? a.Seconds(3) : 60f);
        });
        r.Register("drive-screenshots", "drive-screenshots SECONDS FILE-{n}.png", a =>
        {
            a.Expect(2, 2, "drive-screenshots SECONDS FILE-{n}.png");
            float every = a.Seconds(0);
            if (!(every > 0f)) throw a.Error("screenshots need a period above 0 s");
            if (!a.Text(1).Contains("{n}", StringComparison.Ordinal)) throw a.Error("the file name needs {n} where the shot's number goes");
            return new DriveScreenshotsStep(every, Path.GetFullPath(a.Text(1)));
        });
        r.Register("tip-over", "tip-over [DEGREES]", a =>
        {
            a.Expect(0, 1, "tip-over [DEGREES]");
            return new TipOverStep(a.FloatOr(0, "roll", 90f));
        });
        r.Register("traffic-contacts", "traffic-contacts [MIN]", a =>
        {
            a.Expect(0, 1, "traffic-contacts [MIN]");
            return new TrafficContactsStep((int)a.FloatOr(0, "count", 0f));
        });
        return r;
    }

    internal static Rigidbody PlayerBody(Engine engine) =>
        engine.FindWithTag("Player")?.GetComponent<Rigidbody>() ?? throw new ScriptStepFailed("there is no car tagged \"Player\" with a body");

    /// <summary>Why the camera cannot see the player's car (a building, a ramp in between), or null when it can.</summary>
    internal static string? WhatHidesTheCar(Engine engine)
    {
        var body = PlayerBody(engine);
        var camera = Camera.Main(engine) ?? throw new ScriptStepFailed("there is no camera");
        var from = camera.Transform.Position;
        var to = body.Transform.Position + body.Transform.Up * 1.1f;
        var way = to - from;
        if (!engine.Physics.Raycast(from, way, way.Length(), out var hit, ~0, body, staticOnly: true)) return null;
        return $"'{hit.GameObject.Name}' stands between the camera and the car, {hit.Distance:0.0} m from the camera";
    }
}

internal sealed class ExpectMovingStep(float kmh) : IScriptStep
{
    public StepStatus Tick(ScriptContext c)
    {
        var body = DrivingScriptCommands.PlayerBody(c.Engine);
        float speed = body.Velocity.Length() * 3.6f;
        if (speed < kmh) throw ScriptStepFailed.Expectation($"the car does {speed:0.0} km/h, not at least {kmh:0.#}");
        return StepStatus.Done;
    }
}

/// <summary>The line from the camera to the car's roof meets nothing that never moves (a building, a ramp).</summary>
internal sealed class ExpectCarVisibleStep : IScriptStep
{
    public StepStatus Tick(ScriptContext c)
    {
        if (DrivingScriptCommands.WhatHidesTheCar(c.Engine) is { } why) throw ScriptStepFailed.Expectation(why);
        return StepStatus.Done;
    }
}

/// <summary>
/// Drives the player's car to a point on the ground as a player would, with the keys only: W to hold the speed and
/// S to brake, A and D tapped as often as the bend needs, keeping to the line from where the last leg was headed.
/// Done within a few metres of the point; W stays as it is for the next leg, A, D and S are let go. A car pinned
/// against something (or behind a queue that has not moved for a while) backs out with S for a moment, as a player
/// would, and after the second time presses R; the leg's time then starts again (twice at most). It fails when the
/// point is not reached in time.
/// </summary>
internal sealed class DriveToStep(Vector2 target, float kmh, float timeout) : IScriptStep
{
    private const float ArriveRadius = 6f;
    private const float StuckTime = 3f;
    private const float BackOutTime = 1.6f;
    /// <summary>A queue that has not moved for this long is a dead end all the same.</summary>
    private const float QueuePatience = 12f;
    private float _queueingSince = float.NaN;
    private float _start = float.NaN;
    private Vector2 _from;
    private float _steerDuty;
    private float _stuckSince = float.NaN;
    private float _backingUntil = float.NegativeInfinity;
    private float _backSteer;
    private int _backOuts;
    private int _recoveries;
    private bool _tapping;

    public StepStatus Tick(ScriptContext c)
    {
        var input = c.Engine.Input;
        if (_tapping)
        {
            input.SetKey(Key.R, false);
            _tapping = false;
        }
        var body = DrivingScriptCommands.PlayerBody(c.Engine);
        var pos = body.Transform.Position;
        var flat = new Vector2(pos.X, pos.Z);
        if (float.IsNaN(_start))
        {
            _start = c.Now;
            _backOuts = 0;
            _recoveries = 0;
            // The leg runs from where the last one was aimed (or from here), so the car keeps to that line.
            _from = c.LastDriveTarget ?? flat;
        }
        if (Vector2.Distance(flat, target) < ArriveRadius)
        {
            input.SetKey(Key.A, false);
            input.SetKey(Key.D, false);
            input.SetKey(Key.S, false);
            _start = float.NaN;
            _stuckSince = float.NaN;
            _queueingSince = float.NaN;
            c.LastDriveTarget = target;
            return StepStatus.Done;
        }
        if (c.Now - _start > timeout)
            throw ScriptStepFailed.Expectation($"the car did not reach ({target.X:0.#}, {target.Y:0.#}) in {timeout:0} s; it is at ({pos.X:0.0}, {pos.Z:0.0})");

        var forward3 = Vector3.Transform(Vector3.UnitZ, body.Transform.Rotation);
        var forward = Vector2.Normalize(new Vector2(forward3.X, forward3.Z) + new Vector2(1e-6f, 0f));
        var right = new Vector2(-forward.Y, forward.X);
        float speed = Vector3.Dot(body.Velocity, forward3);

        if (c.Now < _backingUntil)
        {
            // Backing out of a corner it drove into: S, and the wheel the other way.
            input.SetKey(Key.W, false);
            input.SetKey(Key.S, true);
            Steer(input, _backSteer);
            return StepStatus.Running;
        }

        // Keep to the leg's line: point along it, and close the distance to it the faster the slower we go.
        var line = target - _from;
        float length = line.Length();
        var along = length > 1f ? line / length : Vector2.Normalize(target - flat + new Vector2(0f, 1e-6f));
        var toTarget = Vector2.Normalize(target - flat + new Vector2(0f, 1e-6f));
        if (length > 1f && Vector2.Dot(flat - _from, along) > length - 4f) along = toTarget;
        float headingError = MathF.Atan2(Vector2.Dot(along, right), Vector2.Dot(along, forward));
        var offLine = flat - _from;
        float leftOfLine = offLine.X * along.Y - offLine.Y * along.X;
        float steerAngle = headingError + MathF.Atan2(1.5f * leftOfLine, MathF.Abs(speed) + 2f);
        float steer = Math.Clamp(steerAngle / 0.35f, -1f, 1f);
        Steer(input, steer);

        // Speed: slower into a sharp bend, the way a driver lifts before a corner.
        float kmhNow = speed * 3.6f;
        float wanted = MathF.Abs(headingError) > 0.6f ? MathF.Min(kmh, 30f) : kmh;
        bool go = kmhNow < wanted - 2f;
        bool brake = kmhNow > wanted + 12f;
        input.SetKey(Key.W, go || (!brake && input.GetKey(Key.W) && kmhNow < wanted));
        input.SetKey(Key.S, brake);

        // Pinned with the throttle down (not just queueing behind a car, or not for long): back out, then try again;
        // R the second time.
        bool standing = MathF.Abs(kmhNow) < 2f && input.GetKey(Key.W);
        bool queueing = standing && QueueingBehindACar(c.Engine, body, forward3);
        if (!queueing) _queueingSince = float.NaN;
        else if (float.IsNaN(_queueingSince)) _queueingSince = c.Now;
        if (standing && (!queueing || c.Now - _queueingSince > QueuePatience))
        {
            if (float.IsNaN(_stuckSince)) _stuckSince = c.Now;
            else if (c.Now - _stuckSince > StuckTime)
            {
                _stuckSince = float.NaN;
                if (++_backOuts <= 2)
                {
                    c.Engine.Log.Info($"drive-to: stuck at ({pos.X:0.0}, {pos.Z:0.0}); backing out");
                    _backingUntil = c.Now + BackOutTime;
                    _backSteer = steer >= 0f ? -1f : 1f;
                }
                else
                {
                    c.Engine.Log.Info($"drive-to: stuck at ({pos.X:0.0}, {pos.Z:0.0}) again; pressing R");
                    input.SetKey(Key.R, true);
                    _tapping = true;
                    _backOuts = 0;
                    // The recovered car starts the leg afresh (twice at most, so a car that keeps sticking still fails).
                    if (++_recoveries <= 2) _start = c.Now;
                }
            }
        }
        else if (MathF.Abs(kmhNow) > 8f) _stuckSince = float.NaN;
        return StepStatus.Running;
    }

    /// <summary>The keys are all or nothing, so they are tapped in proportion to how much steering is wanted.</summary>
    private void Steer(Platform.Input.InputState input, float steer)
    {
        _steerDuty += MathF.Abs(steer);
        bool tap = _steerDuty >= 1f;
        if (tap) _steerDuty -= 1f;
        input.SetKey(Key.D, tap && steer > 0f);
        input.SetKey(Key.A, tap && steer < 0f);
    }

    /// <summary>A car going our way (a traffic car) stands just ahead: waiting behind it is no dead end; one facing us is.</summary>
    private static bool QueueingBehindACar(Engine engine, Rigidbody body, Vector3 forward)
    {
        var from = body.Transform.Position + new Vector3(0f, 0.7f, 0f);
        if (!engine.Physics.Raycast(from, forward, 9f, out var hit, ~0, body) || hit.Rigidbody is not { IsKinematic: true } other) return false;
        return Vector3.Dot(Vector3.Transform(Vector3.UnitZ, other.Transform.Rotation), forward) > 0.5f;
    }
}

/// <summary>
/// Alongside the rest of the script: every so many seconds of play a screenshot, named by the pattern, each taken
/// only once the camera has been checked to see the car (a failure when a building stands in between).
/// </summary>
internal sealed class DriveScreenshotsStep(float every, string pattern) : IScriptStep
{
    private bool _started;

    public StepStatus Tick(ScriptContext c)
    {
        if (!_started)
        {
            _started = true;
            c.RunAlongside(new Shooter(every, pattern, c.Now));
        }
        return StepStatus.Done;
    }

    private sealed class Shooter(float every, string pattern, float from) : IScriptStep
    {
        private int _taken;
        private bool _waiting;

        public StepStatus Tick(ScriptContext c)
        {
            if (_waiting)
            {
                if (c.Host.ScreenshotResult is not { } result) return StepStatus.Running;
                _waiting = false;
                if (!result.ok) throw new ScriptStepFailed($"screenshot {Name(_taken)} could not be written: {result.error}");
            }
            if (c.Now - from < every * (_taken + 1)) return StepStatus.Running;
            if (DrivingScriptCommands.WhatHidesTheCar(c.Engine) is { } why)
                throw ScriptStepFailed.Expectation($"shot {_taken + 1}: {why}");
            _taken++;
            c.Host.RequestScreenshot(Name(_taken));
            _waiting = true;
            return StepStatus.Running;
        }

        private string Name(int n) => pattern.Replace("{n}", n.ToString("00", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }
}

/// <summary>Drops the player's car where it is, rolled onto its side (90) or roof (180), as a bad landing would leave it.</summary>
internal sealed class TipOverStep(float roll) : IScriptStep
{
    public StepStatus Tick(ScriptContext c)
    {
        var body = DrivingScriptCommands.PlayerBody(c.Engine);
        float yaw = body.Transform.EulerAngles.Y;
        body.Teleport(body.Transform.Position + new Vector3(0f, 1.2f, 0f), MathUtil.FromEuler(0f, yaw, roll));
        return StepStatus.Done;
    }
}

internal sealed class TrafficContactsStep(int atLeast) : IScriptStep
{
    public StepStatus Tick(ScriptContext c)
    {
        int? contacts = CityReadouts.TrafficContacts(c.Engine);
        if (contacts is null) throw new ScriptStepFailed("this scene has no traffic");
        c.Engine.Log.Info($"traffic contacts: {contacts}");
        if (contacts < atLeast) throw ScriptStepFailed.Expectation($"{contacts} traffic contacts, not at least {atLeast}");
        return StepStatus.Done;
    }
}
