using System.Collections;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Storage;
using CamberCity.Platform.Time;

namespace CamberCity.Platform.Objects;

/// <summary>
/// Base class of everything attached to a scene object.
/// <para>Lifecycle, in the order the engine calls it:</para>
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active in an awake scene (for a scene being
/// built or loaded: when the scene is activated, after every object of it exists and is filled in).</item>
/// <item><see cref="OnEnable"/> on every activation (object or component), right after Awake the first time.</item>
/// <item><see cref="Start"/> once, in the frame after the first activation, before the first <see cref="Update"/>.</item>
/// <item><see cref="FixedUpdate"/> each 0.02 s fixed step, then the physics step, then trigger and collision callbacks.</item>
/// <item><see cref="Update"/> each frame, then due routines, then <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnDisable"/> on every deactivation; deactivating the object also stops its routines.</item>
/// <item><see cref="OnDestroy"/> once, after OnDisable, when the object or the component is destroyed.</item>
/// </list>
/// Changes to the object tree made inside any callback are safe: lists being walked are never invalidated.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public Engine Engine => GameObject.Engine;

    public IKeyValueStore Store => Engine.Store;
    public Clock Time => Engine.Time;
    public Input.InputState Input => Engine.Input;
    public ILog Log => Engine.Log;

    public string Tag => GameObject.Tag;
    public string Name => GameObject.Name;

    internal bool IsAwake { get; set; }
    internal bool IsStarted { get; set; }
    internal bool IsEnabledCalled { get; set; }
    internal bool StartQueued { get; set; }
    internal int UpdateSlot { get; set; } = -1;
    internal int FixedSlot { get; set; } = -1;
    internal int LateSlot { get; set; } = -1;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the component takes part in callbacks; deactivating it runs <see cref="OnDisable"/>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is null) return;
            _gameObject.Engine.Lifecycle.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _gameObject is not null && !IsDestroyed && _gameObject.ActiveInHierarchy;

    internal void Attach(GameObject owner) => _gameObject = owner;
    internal bool HasOwner => _gameObject is not null;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }

    // The engine's way in; the callbacks themselves stay protected so every assembly overrides them alike.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>
    /// Runs a timed routine owned by this component. It advances after each frame's updates and stops
    /// when the component's object is deactivated or destroyed. Yield null for the next frame, or one of
    /// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>,
    /// <see cref="WaitUntil"/>, or another routine to wait for it to finish.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null) Engine.Routines.Stop(routine);
    }

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    public override string ToString() => $"{GetType().Name} on {_gameObject?.Name ?? "(detached)"}";
}
