using System.Reflection;

namespace CamberCity.Platform.Objects;

/// <summary>
/// Calls components at the right moments and keeps the per-frame call lists.
/// Lists are walked by index up to the count they had when the walk began; removals leave a hole that is
/// compacted after the walk, so callbacks may add, remove, activate or destroy anything.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Engine _engine;
    private readonly CallList _update = new();
    private readonly CallList _fixed = new();
    private readonly CallList _late = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private static readonly Dictionary<Type, Overrides> OverrideCache = new();

    public Lifecycle(Engine engine) => _engine = engine;

    [Flags]
    private enum Overrides { None = 0, Update = 1, Fixed = 2, Late = 4 }

    private static Overrides OverridesOf(Type t)
    {
        lock (OverrideCache)
        {
            if (OverrideCache.TryGetValue(t, out var o)) return o;
            o = Overrides.None;
            if (Declares(t, "Update")) o |= Overrides.Update;
            if (Declares(t, "FixedUpdate")) o |= Overrides.Fixed;
            if (Declares(t, "LateUpdate")) o |= Overrides.Late;
            OverrideCache[t] = o;
            return o;
        }
    }

    private static bool Declares(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    public void ComponentAdded(Component c)
    {
        if (c.GameObject.ActiveInHierarchy) Wake(c);
    }

    public void ComponentEnabledChanged(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy || c.IsDestroyed) return;
        if (c.Enabled)
        {
            if (!c.IsAwake) { Wake(c); return; }
            Enable(c);
        }
        else Disable(c);
    }

    /// <summary>Wakes and enables every component under root that is now active (the root itself is active).</summary>
    public void ActivateTree(GameObject root)
    {
        if (!root.ActiveInHierarchy) return;
        // Components first, then children, as the author placed them.
        var comps = root.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (!c.IsAwake) Wake(c);
            else if (c.Enabled && !c.IsEnabledCalled) Enable(c);
            if (!root.ActiveInHierarchy) return; // a callback switched us off again
        }
        var children = root.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf) ActivateTree(child);
        }
    }

    /// <summary>Runs deactivation for everything under root that was active, and stops its routines.</summary>
    public void DeactivateTree(GameObject root)
    {
        var comps = root.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsEnabledCalled) Disable(c);
            _engine.Routines.StopAll(c);
        }
        // Every child, even one whose own flag is already off: a parent's deactivation callback may have
        // switched it off a moment ago, after the parent stopped counting as active, and its components
        // still need their deactivation.
        var children = root.Children;
        for (int i = 0; i < children.Count; i++) DeactivateTree(children[i]);
    }

    private void Wake(Component c)
    {
        if (!c.IsAwake)
        {
            c.IsAwake = true;
            Guard(c, "wake", static x => x.CallAwake());
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.IsEnabledCalled) Enable(c);
    }

    private void Enable(Component c)
    {
        c.IsEnabledCalled = true;
        var o = OverridesOf(c.GetType());
        if ((o & Overrides.Update) != 0) _update.Add(c, static (x, v) => x.UpdateSlot = v, static x => x.UpdateSlot);
        if ((o & Overrides.Fixed) != 0) _fixed.Add(c, static (x, v) => x.FixedSlot = v, static x => x.FixedSlot);
        if ((o & Overrides.Late) != 0) _late.Add(c, static (x, v) => x.LateSlot = v, static x => x.LateSlot);
        if (!c.IsStarted && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
        Guard(c, "activation", static x => x.CallOnEnable());
    }

    private void Disable(Component c)
    {
        c.IsEnabledCalled = false;
        _update.Remove(c, static (x, v) => x.UpdateSlot = v, static x => x.UpdateSlot);
        _fixed.Remove(c, static (x, v) => x.FixedSlot = v, static x => x.FixedSlot);
        _late.Remove(c, static (x, v) => x.LateSlot = v, static x => x.LateSlot);
        Guard(c, "deactivation", static x => x.CallOnDisable());
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.IsEnabledCalled) Disable(c);
        _engine.Routines.StopAll(c);
        c.IsDestroyed = true;
        if (c.IsAwake) Guard(c, "destroy", static x => x.CallOnDestroy());
    }

    public void DestroyTree(GameObject o)
    {
        if (o.IsDestroyed) return;
        // Children go first so a parent's destroy callback can still see itself whole.
        for (int i = o.Children.Count - 1; i >= 0; i--) DestroyTree(o.Children[i]);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) Destroy(comps[i]);
        o.IsDestroyed = true;
    }

    // --- the frame's phases ---

    public void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        for (int i = 0; i < _startBatch.Count; i++)
        {
            var c = _startBatch[i];
            c.StartQueued = false;
            if (c.IsStarted || c.IsDestroyed) continue;
            if (!c.IsActiveAndEnabled) continue; // it will queue again on its next activation
            c.IsStarted = true;
            Guard(c, "start", static x => x.CallStart());
        }
        _startBatch.Clear();
    }

    public bool HasPendingStart(Component c) => c.StartQueued;

    public void RunUpdates() => _update.Run(this, static c => c.CallUpdate(), "update", static (x, v) => x.UpdateSlot = v);
    public void RunFixedUpdates() => _fixed.Run(this, static c => c.CallFixedUpdate(), "fixed step", static (x, v) => x.FixedSlot = v, onlyStarted: true);
    public void RunLateUpdates() => _late.Run(this, static c => c.CallLateUpdate(), "late update", static (x, v) => x.LateSlot = v);

    public int UpdateCount => _update.Count;

    /// <summary>Calls fn on c, logging (never rethrowing) what it throws, as one line with context.</summary>
    public void Guard(Component c, string what, Action<Component> fn)
    {
        try
        {
            fn(c);
        }
        catch (Exception e)
        {
            _engine.Log.Error($"{c.GetType().Name} on '{c.GameObject.Name}' failed in {what}: {e.GetType().Name}: {e.Message}{FirstFrame(e)}");
        }
    }

    private static string FirstFrame(Exception e)
    {
        var st = e.StackTrace;
        if (string.IsNullOrEmpty(st)) return "";
        int nl = st.IndexOf('\n');
        return " |" + (nl < 0 ? st : st[..nl]).TrimEnd();
    }

    private sealed class CallList
    {
        private Component?[] _items = new Component?[64];
        private int _count;
        private int _walking;
        private bool _holes;

        public int Count => _count;

        public void Add(Component c, Action<Component, int> setSlot, Func<Component, int> getSlot)
        {
            if (getSlot(c) >= 0) return;
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            setSlot(c, _count);
            _items[_count++] = c;
        }

        public void Remove(Component c, Action<Component, int> setSlot, Func<Component, int> getSlot)
        {
            int slot = getSlot(c);
            if (slot < 0) return;
            _items[slot] = null;
            setSlot(c, -1);
            _holes = true;
            if (_walking == 0) Compact(setSlot);
        }

        public void Run(Lifecycle owner, Action<Component> call, string what, Action<Component, int> setSlot, bool onlyStarted = false)
        {
            _walking++;
            int n = _count;
            for (int i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c is null) continue;
                // Fixed steps come before the start phase in a frame; a component joins them once started.
                if (onlyStarted && !c.IsStarted) continue;
                owner.Guard(c, what, call);
            }
            _walking--;
            if (_walking == 0 && _holes) Compact(setSlot);
        }

        private void Compact(Action<Component, int> setSlot)
        {
            int w = 0;
            for (int r = 0; r < _count; r++)
            {
                var c = _items[r];
                if (c is null) continue;
                if (w != r)
                {
                    _items[w] = c;
                    setSlot(c, w);
                }
                w++;
            }
            for (int i = w; i < _count; i++) _items[i] = null;
            _count = w;
            _holes = false;
        }
    }
}
