using System.Numerics;
using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;

namespace CamberCity.Game.Missions;

/// <summary>
/// Records every parkour run and keeps the fastest one; on the next run of that course the fastest run drives
/// alongside as a translucent ghost car, on the run's own clock. The ghost takes the player's car's shape when
/// the run starts. Recording and playing allocate nothing per frame: both runs are buffers made once.
/// </summary>
public sealed class GhostRecorder : Component
{
    /// <summary>Holds the ghost's body; hidden while no ghost drives.</summary>
    public GameObject? _ghost;
    public Material? _ghostMaterial;

    /// <summary>A move this long in one frame is a placement, not driving.</summary>
    public const float JumpMetres = 10f;

    private readonly GhostRun _recording = new();
    private readonly GhostRun _best = new();
    private readonly List<MeshRenderer> _renderers = new();
    private AbstractMission? _mission;
    private Transform? _car;
    private Vector3 _lastPosition;
    private Quaternion _lastRotation;
    private float _lastTime;
    private bool _recordingOn;
    private bool _awaitPlacement;
    private Platform.Physics.Rigidbody? _body;
    private bool _playing;
    private GameObject? _shapeOf;

    private Action<AbstractMission>? _onStarted;
    private Action<AbstractMission, RunResult>? _onWon;
    private Action? _onClosed;

    /// <summary>The fastest run of the course being driven, as loaded from the save.</summary>
    public GhostRun Best => _best;

    /// <summary>The run being recorded.</summary>
    public GhostRun Recording => _recording;

    public bool IsGhostDriving => _playing && _ghost is not null && _ghost.ActiveSelf;

    public static string Key(string mission) => SaveKeys.GhostPrefix + mission;

    protected override void OnEnable()
    {
        _onStarted ??= OnRunStarted;
        _onWon ??= OnRunWon;
        _onClosed ??= Stop;
        AbstractMission.OnRunStarted += _onStarted;
        AbstractMission.OnRunWon += _onWon;
        AbstractMission.OnMissionClose += _onClosed;
        _ghost?.SetActive(false);
    }

    protected override void OnDisable()
    {
        AbstractMission.OnRunStarted -= _onStarted;
        AbstractMission.OnRunWon -= _onWon;
        AbstractMission.OnMissionClose -= _onClosed;
    }

    private void OnRunStarted(AbstractMission mission)
    {
        if (mission is not ParkourMission || mission._car is null)
        {
            Stop();
            return;
        }
        _mission = mission;
        _car = mission._car.Transform;
        _body = mission._car;
        // The mission puts the car at its start a moment after the clock starts: the run begins there.
        _awaitPlacement = _body.IsKinematic;
        _recording.Clear();
        _recordingOn = true;
        _lastTime = 0f;
        _lastPosition = _car.Position;
        _lastRotation = _car.Rotation;
        _recording.Add(_lastPosition, _lastRotation);

        string stored = Store.GetString(Key(mission.MissionTag));
        _playing = stored.Length > 0 && _best.TryDecode(stored) && _best.Count > 1;
        if (stored.Length > 0 && !_playing) Log.Warning($"ghost of '{mission.MissionTag}' cannot be read; the course runs without it");
        if (_playing) TakeShape(mission._car.GameObject);
        _ghost?.SetActive(_playing);
    }

    private void OnRunWon(AbstractMission mission, RunResult result)
    {
        if (!ReferenceEquals(mission, _mission) || !_recordingOn) return;
        Sample(mission.RunTime);
        _recordingOn = false;
        if (result.IsNewBest && _recording.Count > 1) Store.SetString(Key(mission.MissionTag), _recording.Encode());
    }

    private void Stop()
    {
        _recordingOn = false;
        _playing = false;
        _mission = null;
        _car = null;
        _ghost?.SetActive(false);
    }

    protected override void Update()
    {
        if (_mission is null) return;
        float t = _mission.RunTime;
        if (_recordingOn && _car is not null)
        {
            if (_awaitPlacement && _body is not null && !_body.IsKinematic)
            {
                _awaitPlacement = false;
                _recording.Clear();
                _lastTime = 0f;
                _lastPosition = _car.Position;
                _lastRotation = _car.Rotation;
                _recording.Add(_lastPosition, _lastRotation);
            }
            if (!_awaitPlacement) Sample(t);
        }
        if (_playing && _ghost is not null)
        {
            _best.Sample(t, out var p, out var q);
            _ghost.Transform.Position = p;
            _ghost.Transform.Rotation = q;
            // A second after its finish the ghost is gone: the line is the player's from there.
            bool on = t <= _best.Duration + 1f;
            if (_ghost.ActiveSelf != on) _ghost.SetActive(on);
        }
    }

    /// <summary>Adds the samples due up to <paramref name="now"/>, each at its exact time between this frame's pose and the last.</summary>
    private void Sample(float now)
    {
        if (_car is null) return;
        var p = _car.Position;
        var q = _car.Rotation;
        if (Vector3.DistanceSquared(p, _lastPosition) > JumpMetres * JumpMetres)
        {
            // The car was put somewhere (the start, a checkpoint after a restart): no driving in between to draw.
            if (_recording.Count <= 2)
            {
                // Placed at the start just after the clock began: the run starts there.
                int n = _recording.Count;
                _recording.Clear();
                for (int i = 0; i < n; i++) _recording.Add(p, q);
            }
            _lastPosition = p;
            _lastRotation = q;
        }
        float next = _recording.Count * GhostRun.SampleInterval;
        while (next <= now + 1e-5f && !_recording.IsFull)
        {
            float span = now - _lastTime;
            float k = span > 1e-6f ? Math.Clamp((next - _lastTime) / span, 0f, 1f) : 1f;
            _recording.Add(Vector3.Lerp(_lastPosition, p, k), Quaternion.Slerp(_lastRotation, q, k));
            next = _recording.Count * GhostRun.SampleInterval;
        }
        _lastTime = now;
        _lastPosition = p;
        _lastRotation = q;
    }

    // The blob shadow and the neon's light pool are flat glows: on a see-through car they read as a slab.
    private static bool IsGlowOrShadow(MeshRenderer r)
    {
        for (int i = 0; i < r.Materials.Count; i++)
            if (r.Materials[i] is { } m && (m.Unlit || m.Additive)) return true;
        return false;
    }

    /// <summary>Copies the car's meshes into the ghost, in the ghost's see-through paint (once per car).</summary>
    private void TakeShape(GameObject car)
    {
        if (_ghost is null || ReferenceEquals(_shapeOf, car)) return;
        _shapeOf = car;
        for (int i = _ghost.Children.Count - 1; i >= 0; i--) Engine.Destroy(_ghost.Children[i]);
        _renderers.Clear();
        car.GetComponentsInChildren(_renderers, includeInactive: false);
        Matrix4x4.Invert(car.Transform.LocalToWorld, out var toCar);
        foreach (var r in _renderers)
        {
            if (r.Mesh is null || !r.Enabled || r.ShadowOnly || IsGlowOrShadow(r)) continue;
            var part = _ghost.CreateChild("GhostPart");
            var local = r.Transform.LocalToWorld * toCar;
            Matrix4x4.Decompose(local, out var scale, out var rotation, out var position);
            part.Transform.LocalPosition = position;
            part.Transform.LocalRotation = rotation;
            part.Transform.LocalScale = scale;
            var copy = part.AddComponent<MeshRenderer>();
            copy.Mesh = r.Mesh;
            copy.CastShadows = false;
            var m = _ghostMaterial ?? new Material("Ghost", new Color(0.6f, 0.85f, 1f, 0.35f)) { Transparent = true };
            int slots = Math.Max(1, r.Materials.Count);
            for (int s = 0; s < slots; s++) copy.Materials.Add(m);
        }
    }
}
