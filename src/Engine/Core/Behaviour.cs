namespace SmileClinic.Engine.Core;

/// <summary>
/// A component with an enabled switch and the engine's callbacks. Callbacks are
/// plain virtual methods; the engine looks once per type at which ones a class
/// overrides, so a behaviour without Update costs nothing per frame. Trigger overlaps and
/// pointer events arrive through the interfaces their systems define (ITriggerHandler2D,
/// IPointerHandler, IDragHandler), so the object model knows neither system.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Started;
    internal bool StartQueued;
    internal bool Enabled_Called; // OnEnable ran and OnDisable has not yet
    internal CallbackKind ListedMask;
    internal CallbackKind LiveMask;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            _enabled = value;
            Runtime?.Lifecycle.OnBehaviourEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject is not null && SceneObject.ActiveInHierarchy;

    // ----- lifecycle (the frame order is documented on Hosting.FrameLoop) -----
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    // ----- timed sequences -----

    /// <summary>Starts a timed sequence owned by this behaviour; it runs to its first wait at once.</summary>
    public Coroutine StartCoroutine(IEnumerator<Wait> routine) => RequireSequences().Start(this, routine, null);

    /// <summary>Starts the sequence returned by the named method (no arguments, or one argument).</summary>
    public Coroutine? StartCoroutine(string methodName, object? argument = null) =>
        RequireSequences().StartByName(this, methodName, argument);

    public void StopCoroutine(Coroutine? routine) => Runtime?.Sequences?.Stop(routine);
    public void StopCoroutine(string methodName) => Runtime?.Sequences?.StopByName(this, methodName);
    public void StopAllCoroutines() => Runtime?.Sequences?.StopAll(this);

    // ----- delayed calls by method name; they survive deactivation and die with the behaviour -----
    public void Invoke(string methodName, float delaySeconds) => RequireSequences().Invoke(this, methodName, delaySeconds, -1f);
    public void InvokeRepeating(string methodName, float delaySeconds, float repeatSeconds) =>
        RequireSequences().Invoke(this, methodName, delaySeconds, repeatSeconds);
    public void CancelInvoke(string methodName) => Runtime?.Sequences?.CancelInvoke(this, methodName);
    public void CancelInvoke() => Runtime?.Sequences?.CancelInvoke(this, null);
    public bool IsInvoking(string methodName) => Runtime?.Sequences?.IsInvoking(this, methodName) ?? false;

    private ISequenceRunner RequireSequences() =>
        Runtime?.Sequences ?? throw new InvalidOperationException($"{this}: not part of a running scene");
}
