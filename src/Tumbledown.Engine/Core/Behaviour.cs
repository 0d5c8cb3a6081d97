using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tumbledown.Engine.Core;

/// <summary>
/// A component with callbacks. The order in which the runtime calls them, once per frame:
/// <list type="number">
/// <item><c>Start</c> for behaviours enabled since the last frame (after their <c>Awake</c> and <c>OnEnable</c>).</item>
/// <item>Each fixed step due (at most eight): <c>FixedUpdate</c>, sequences waiting for the fixed step,
/// the physics step, then its contact, trigger and joint-break callbacks.</item>
/// <item>Input, <c>Update</c>, sequences, delayed calls, <c>LateUpdate</c>.</item>
/// <item>The host draws.</item>
/// <item>Deferred destruction (<c>OnDisable</c>, <c>OnDestroy</c>), then a pending scene load.</item>
/// </list>
/// Only behaviours that override <c>Update</c>, <c>FixedUpdate</c> or <c>LateUpdate</c> are visited for them.
/// </summary>
public abstract partial class Behaviour : Component
{
    static readonly ConcurrentDictionary<Type, Callbacks> callbacksByType = new();

    bool enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool IsEnabledLive;
    internal int UpdateSlot = -1;
    internal int FixedSlot = -1;
    internal int LateSlot = -1;
    internal Callbacks Wants;

    [Flags]
    internal enum Callbacks
    {
        None = 0,
        Update = 1,
        FixedUpdate = 2,
        LateUpdate = 4,
    }

    protected Behaviour()
    {
        Wants = callbacksByType.GetOrAdd(GetType(), FindOverrides);
    }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            Runtime.Current.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsEnabledLive;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Current.Scheduler.Start(this, routine);

    public void StopCoroutine(Coroutine? handle) => Runtime.Current.Scheduler.Stop(handle);

    public void StopAllCoroutines() => Runtime.Current.Scheduler.StopAll(this);

    public void Invoke(Action method, float delay) => Runtime.Current.Scheduler.Invoke(this, method, delay, -1f);

    public void InvokeRepeating(Action method, float delay, float rate) => Runtime.Current.Scheduler.Invoke(this, method, delay, rate);

    public void CancelInvoke(Action method) => Runtime.Current.Scheduler.CancelInvoke(this, method);

    public void CancelInvoke() => Runtime.Current.Scheduler.CancelInvoke(this, null);

    public bool IsInvoking(Action method) => Runtime.Current.Scheduler.IsInvoking(this, method);

    public bool IsInvoking() => Runtime.Current.Scheduler.IsInvoking(this, null);

    static Callbacks FindOverrides(Type type)
    {
        var wants = Callbacks.None;
        if (Overrides(type, nameof(Update)))
            wants |= Callbacks.Update;
        if (Overrides(type, nameof(FixedUpdate)))
            wants |= Callbacks.FixedUpdate;
        if (Overrides(type, nameof(LateUpdate)))
            wants |= Callbacks.LateUpdate;
        return wants;
    }

    static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return info != null && info.GetBaseDefinition().DeclaringType == typeof(Behaviour) && info.DeclaringType != typeof(Behaviour);
    }
}
