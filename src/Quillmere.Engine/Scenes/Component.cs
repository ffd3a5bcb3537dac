using System.Collections;

namespace Quillmere.Engine;

/// <summary>
/// Base of every behaviour attached to a <see cref="SceneObject"/>. The engine calls the virtual hooks in
/// its frame order; each hook runs inside its own guard, so an exception ends only that hook.
/// A destroyed component compares equal to null with <c>==</c>; <see cref="IsAlive"/> says the same.
/// </summary>
public abstract class Component
{
    private SceneObject? owner;
    private bool enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool Destroyed;
    internal bool DestroyRequested;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    /// <summary>The transform of the owning object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The tag of the owning object.</summary>
    public string Tag => SceneObject.Tag;

    /// <summary>False once the component has been destroyed.</summary>
    public bool IsAlive => !Destroyed;

    /// <summary>Whether the component receives per-frame hooks; turning it off runs <see cref="OnDisable"/>.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            var wasRunning = IsActiveAndEnabled;
            enabled = value;
            if (wasRunning && !value) Guard(CallbackKind.OnDisable);
        }
    }

    /// <summary>Alive, enabled, and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => !Destroyed && enabled && owner is { ActiveInHierarchy: true };

    internal void Attach(SceneObject sceneObject) => owner = sceneObject;

    /// <summary>The first component of type T on the owning object, or null.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Runs at creation (when the object is first active).</summary>
    protected virtual void Awake() { }
    /// <summary>Runs once before the component's first frame.</summary>
    protected virtual void Start() { }
    /// <summary>Runs every frame.</summary>
    protected virtual void Update() { }
    /// <summary>Runs every fixed physics step.</summary>
    protected virtual void FixedUpdate() { }
    /// <summary>Runs every frame after all other per-frame work.</summary>
    protected virtual void LateUpdate() { }
    /// <summary>Runs when the component or its object stops being active, and before destruction.</summary>
    protected virtual void OnDisable() { }
    /// <summary>Runs at destruction.</summary>
    protected virtual void OnDestroy() { }
    /// <summary>Runs when a trigger contact with <paramref name="other"/> begins.</summary>
    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    /// <summary>Runs when a collision begins.</summary>
    protected virtual void OnCollisionEnter2D(Collision2D collision) { }
    /// <summary>Runs when a renderer of this object has left the view of every camera.</summary>
    protected virtual void OnBecameInvisible() { }

    /// <summary>Calls the parameterless instance method <paramref name="methodName"/> after <paramref name="delaySeconds"/>.</summary>
    public void Invoke(string methodName, float delaySeconds) => EngineContext.Current.Scheduler.Invoke(this, methodName, delaySeconds);

    /// <summary>Cancels every pending <see cref="Invoke"/> of this component.</summary>
    public void CancelInvoke() => EngineContext.Current.Scheduler.CancelInvokes(this);

    /// <summary>Starts a routine that runs now up to its first yield, then once per frame (yield null) or after a <see cref="WaitForSeconds"/>.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => EngineContext.Current.Scheduler.StartCoroutine(this, routine);

    /// <summary>Stops a routine started by this component.</summary>
    public void StopCoroutine(Coroutine coroutine) => coroutine.Stop();

    /// <summary>Engine-internal hook: the component was added to a live object (renderers, colliders register here).</summary>
    internal virtual void OnAttached() { }

    /// <summary>Engine-internal hook: the component is gone for good.</summary>
    internal virtual void OnDetached() { }

    internal void Guard(CallbackKind kind)
    {
        try
        {
            switch (kind)
            {
                case CallbackKind.Awake: Awake(); break;
                case CallbackKind.Start: Start(); break;
                case CallbackKind.Update: Update(); break;
                case CallbackKind.FixedUpdate: FixedUpdate(); break;
                case CallbackKind.LateUpdate: LateUpdate(); break;
                case CallbackKind.OnDisable: OnDisable(); break;
                case CallbackKind.OnDestroy: OnDestroy(); break;
                case CallbackKind.OnBecameInvisible: OnBecameInvisible(); break;
            }
        }
        catch (Exception e)
        {
            ReportFailure(kind.ToString(), e);
        }
    }

    internal void GuardTrigger(Collider2D other)
    {
        try { OnTriggerEnter2D(other); }
        catch (Exception e) { ReportFailure(nameof(OnTriggerEnter2D), e); }
    }

    internal void GuardCollision(Collision2D collision)
    {
        try { OnCollisionEnter2D(collision); }
        catch (Exception e) { ReportFailure(nameof(OnCollisionEnter2D), e); }
    }

    internal void ReportFailure(string hook, Exception e)
    {
        var where = $"{GetType().Name}.{hook} on '{owner?.Name}'";
        EngineContext.Current.RecordFault(where, e);
        EngineContext.Current.Log.Error($"{where} failed: {e}");
    }

    /// <summary>True when both are the same live component, or both are null or destroyed.</summary>
    public static bool operator ==(Component? a, Component? b)
    {
        var aNull = a is null || a.Destroyed;
        var bNull = b is null || b.Destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    /// <summary>Negation of <c>==</c>.</summary>
    public static bool operator !=(Component? a, Component? b) => !(a == b);

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is Component c ? this == c : obj is null && Destroyed;

    /// <inheritdoc />
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
