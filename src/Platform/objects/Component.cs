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

    /// <summary>The object the component is attached to; asking before it is attached is an error.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    /// <summary>The object's transform.</summary>
    public Transform Transform => GameObject.Transform;
    /// <summary>The engine running the object's scene.</summary>
    public Engine Engine => GameObject.Engine;

    /// <summary>The save store (a shortcut for <c>Engine.Store</c>).</summary>
    public IKeyValueStore Store => Engine.Store;
    /// <summary>The engine's clock (a shortcut for <c>Engine.Time</c>).</summary>
    public Clock Time => Engine.Time;
    /// <summary>This frame's input (a shortcut for <c>Engine.Input</c>).</summary>
    public Input.InputState Input => Engine.Input;
    /// <summary>The diagnostic log (a shortcut for <c>Engine.Log</c>).</summary>
    public ILog Log => Engine.Log;

    /// <summary>The object's tag.</summary>
    public string Tag => GameObject.Tag;
    /// <summary>The object's name.</summary>
    public string Name => GameObject.Name;

    internal bool IsAwake { get; set; }
    internal bool IsStarted { get; set; }
    internal bool IsEnabledCalled { get; set; }
    internal bool StartQueued { get; set; }
    internal int UpdateSlot { get; set; } = -1;
    internal int FixedSlot { get; set; } = -1;
    internal int LateSlot { get; set; } = -1;
    /// <summary>Set once the component (or its object) has been destroyed; a destroyed component gets no more callbacks.</summary>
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

    /// <summary>Once, when the object is first active in an awake scene; every setting of the scene is filled in by then.</summary>
    protected virtual void Awake() { }
    /// <summary>On every activation of the object or the component, right after <see cref="Awake"/> the first time.</summary>
    protected virtual void OnEnable() { }
    /// <summary>Once, in the frame after the first activation, before the first <see cref="Update"/>.</summary>
    protected virtual void Start() { }
    /// <summary>Every frame, after the fixed steps.</summary>
    protected virtual void Update() { }
    /// <summary>Every fixed step of 0.02 s of game time, before the physics step; from the frame after <see cref="Start"/>.</summary>
    protected virtual void FixedUpdate() { }
    /// <summary>Every frame, after the updates and the due routines (cameras follow here).</summary>
    protected virtual void LateUpdate() { }
    /// <summary>On every deactivation of the object or the component; the object's routines have been stopped.</summary>
    protected virtual void OnDisable() { }
    /// <summary>Once, after <see cref="OnDisable"/>, when the object or the component is destroyed.</summary>
    protected virtual void OnDestroy() { }
    /// <summary>When the game is paused (true) or resumed (false) by the host.</summary>
    protected virtual void OnApplicationPause(bool paused) { }
    /// <summary>A collider entered a trigger volume of this object (once per collider pair).</summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    /// <summary>A collider left a trigger volume of this object (once per collider pair).</summary>
    protected virtual void OnTriggerExit(Collider other) { }
    /// <summary>A non-trigger collider of this object touched another for the first time, with the contact's relative velocity.</summary>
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

    /// <summary>The first component of the type on this object, or null.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    /// <summary>The first component of the type on this object or below it, or null; inactive children count only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    /// <summary>The first component of the type on this object or above it, or null.</summary>
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>
    /// Runs a timed routine owned by this component. It advances after each frame's updates and stops
    /// when the component's object is deactivated or destroyed. Yield null for the next frame, or one of
    /// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>,
    /// <see cref="WaitUntil"/>, or another routine to wait for it to finish.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    /// <summary>Stops a routine this component started; null or a finished routine is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null) Engine.Routines.Stop(routine);
    }

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <inheritdoc/>
    public override string ToString() => $"{GetType().Name} on {_gameObject?.Name ?? "(detached)"}";
}
