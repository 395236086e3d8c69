using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Storage;
using CamberCity.Testing;

namespace CamberCity.Platform.Tests;

/// <summary>The shared headless game's engine over an in-memory store, with its log kept for assertions.</summary>
internal static class TestEngine
{
    public static Engine Create(out Log log, KeyValueStore? store = null)
    {
        var game = new HeadlessGame(store);
        log = game.Log;
        return game.Engine;
    }

    public static Engine Create() => Create(out _);

    public const float Frame = HeadlessGame.Frame;

    public static void Frames(this Engine e, int n, float dt = Frame)
    {
        for (int i = 0; i < n; i++) e.Step(dt);
    }
}

/// <summary>Writes every callback it receives, with its name, into a shared journal.</summary>
internal sealed class Recorder : Component
{
    public List<string>? Journal;
    public string Id = "";

    private void Note(string what) => Journal?.Add($"{Id}.{what}");
    protected override void Awake() => Note("awake");
    protected override void OnEnable() => Note("enable");
    protected override void Start() => Note("start");
    protected override void Update() => Note("update");
    protected override void FixedUpdate() => Note("fixed");
    protected override void LateUpdate() => Note("late");
    protected override void OnDisable() => Note("disable");
    protected override void OnDestroy() => Note("destroy");
}
