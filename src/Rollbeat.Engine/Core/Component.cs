using System.Collections;
using System.Reflection;
using Rollbeat.Engine.Diagnostics;
using Rollbeat.Engine.Physics;
using Rollbeat.Engine.Routines;
using Rollbeat.Engine.Timing;

namespace Rollbeat.Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The engine calls the hooks a subclass overrides:
/// <see cref="Awake"/> once when the object is first switched on, <see cref="OnEnable"/> and
/// <see cref="OnDisable"/> as it is switched, <see cref="Start"/> before its first frame,
/// <see cref="Update"/> every frame, <see cref="FixedUpdate"/> every fixed step,
/// <see cref="OnTriggerEnter"/> when a contact begins, <see cref="OnDestroy"/> at the end.
/// </summary>
/// <remarks>Its hooks, timed calls by name and the cloner's field copies find members by reflection: a trimmed build keeps them.</remarks>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicFields | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicFields)]
public abstract class Component
{
    private GameObject? gameObject;
    private bool enabled = true;
    private bool enableHookDone;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    internal GameObject? GameObjectOrNull => gameObject;

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public GameEngine Engine => GameObject.Engine;

    /// <summary>The engine of the object this component is attached to, or null while unattached.</summary>
    public GameEngine? EngineOrNull => gameObject?.Engine;

    /// <summary>The engine clock.</summary>
    protected EngineTime Time => Engine.Time;

    protected EngineLog Log => Engine.Log;

    public bool IsDestroyed { get; private set; }

    internal bool Awoken { get; private set; }

    internal bool Started { get; set; }

    /// <summary>Waiting in the scene's start queue.</summary>
    internal bool StartQueued { get; set; }

    /// <summary>Place in the scene's hook lists: the order in which the components first registered.</summary>
    internal long HookOrder { get; set; } = -1;

    /// <summary>In the scene's frame-hook list (a switched-off component leaves it at the end of the frame).</summary>
    internal bool InUpdateList { get; set; }

    /// <summary>In the scene's fixed-step hook list.</summary>
    internal bool InFixedList { get; set; }

    internal HookSet Hooks { get; private set; }

    /// <summary>A disabled component keeps its object but runs no start, frame or step hooks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (gameObject == null || !Awoken || IsDestroyed || !gameObject.ActiveInHierarchy)
            {
                return;
            }

            if (value)
            {
                CallEnable();
            }
            else
            {
                CallDisable();
            }
        }
    }

    /// <summary>Enabled, on an object that is switched on, and not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && gameObject != null && gameObject.ActiveInHierarchy;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a resumable routine owned by this component; its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(routine, this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Calls the parameterless method named <paramref name="methodName"/> once, after a delay.</summary>
    public TimedCall Invoke(string methodName, float delay) => Engine.TimedCalls.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls the named method after a delay and then every <paramref name="rate"/> seconds.</summary>
    public TimedCall InvokeRepeating(string methodName, float delay, float rate) =>
        Engine.TimedCalls.Schedule(this, methodName, delay, Math.Max(rate, 0.0001f));

    /// <summary>Cancels this component's timed calls of that name, or all of them when null.</summary>
    public void CancelInvoke(string? methodName = null) => Engine.TimedCalls.Cancel(this, methodName);

    public bool IsInvoking(string? methodName = null) => Engine.TimedCalls.IsPending(this, methodName);

    /// <summary>Destroys a component at the end of the frame; it stops taking part at once.</summary>
    public void DestroySelf() => GameObject.Scene.Destroy(this);

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    /// <summary>A contact began between a collider of this object and <paramref name="other"/>.</summary>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Runs on a fresh copy made from a template, after references into the copied tree were
    /// pointed at the copies. Override to deep-copy state of your own (lists the copy must not share).
    /// </summary>
    protected internal virtual void OnCloned(CloneMap map)
    {
    }

    internal void Attach(GameObject owner)
    {
        gameObject = owner;
        Hooks = HookSet.For(GetType());
    }

    internal Component CloneUnattached()
    {
        var copy = (Component)MemberwiseClone();
        copy.gameObject = null;
        copy.Awoken = false;
        copy.Started = false;
        copy.StartQueued = false;
        copy.HookOrder = -1;
        copy.InUpdateList = false;
        copy.InFixedList = false;
        copy.IsDestroyed = false;
        copy.enableHookDone = false;
        return copy;
    }

    internal void Activate()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (!Awoken)
        {
            Awoken = true;
            GameObject.Scene.Register(this);
            try
            {
                Awake();
            }
            catch (Exception e)
            {
                Report("Awake", e);
            }

            if (IsDestroyed || !GameObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (enabled)
        {
            CallEnable();
        }
    }

    internal void Deactivate()
    {
        if (Awoken && enabled)
        {
            CallDisable();
        }
    }

    internal void MarkDestroyed()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (Awoken && enabled && gameObject != null && gameObject.ActiveInHierarchy)
        {
            CallDisable();
        }

        IsDestroyed = true;
    }

    internal void FinishDestroy()
    {
        if (enableHookDone)
        {
            CallDisable();
        }

        if (Awoken)
        {
            try
            {
                OnDestroy();
            }
            catch (Exception e)
            {
                Report("OnDestroy", e);
            }
        }
    }

    // Hooks are called inside try blocks of their own (no delegates: a steady frame, and switching a
    // pooled note on and off, allocates nothing).
    internal void RunStart()
    {
        try
        {
            Start();
        }
        catch (Exception e)
        {
            Report("Start", e);
        }
    }

    internal void RunUpdate()
    {
        try
        {
            Update();
        }
        catch (Exception e)
        {
            Report("Update", e);
        }
    }

    internal void RunFixedUpdate()
    {
        try
        {
            FixedUpdate();
        }
        catch (Exception e)
        {
            Report("FixedUpdate", e);
        }
    }

    internal void RunTriggerEnter(Collider other)
    {
        try
        {
            OnTriggerEnter(other);
        }
        catch (Exception e)
        {
            Report("OnTriggerEnter", e);
        }
    }

    private void CallEnable()
    {
        if (enableHookDone)
        {
            return;
        }

        enableHookDone = true;
        gameObject?.Scene.Listen(this);
        if (!Started)
        {
            // Only a component that can start waits for its start; one switched off waits for
            // nothing until it is switched on again.
            gameObject?.Scene.QueueStart(this);
        }

        try
        {
            OnEnable();
        }
        catch (Exception e)
        {
            Report("OnEnable", e);
        }
    }

    private void CallDisable()
    {
        if (!enableHookDone)
        {
            return;
        }

        enableHookDone = false;
        gameObject?.Scene.Unlisten(this);
        try
        {
            OnDisable();
        }
        catch (Exception e)
        {
            Report("OnDisable", e);
        }
    }

    private void Report(string hook, Exception e)
    {
        // A fault in one component must not stop the frame for everyone else.
        var where = gameObject != null ? gameObject.Name : "?";
        gameObject?.Engine.Log.Error($"{GetType().Name}.{hook} on '{where}' failed: {e.GetType().Name}: {e.Message}");
    }

    /// <summary>Which hooks a component type overrides, so the frame only calls those.</summary>
    internal readonly record struct HookSet(bool Update, bool FixedUpdate, bool Start, bool TriggerEnter)
    {
        private static readonly Dictionary<Type, HookSet> Cache = [];

        public static HookSet For([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicFields | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicFields)] Type type)
        {
            lock (Cache)
            {
                if (!Cache.TryGetValue(type, out var set))
                {
                    set = new HookSet(Overrides(type, nameof(Update)), Overrides(type, nameof(FixedUpdate)), Overrides(type, nameof(Start)), Overrides(type, nameof(OnTriggerEnter)));
                    Cache[type] = set;
                }

                return set;
            }
        }

        [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every type up to Component derives from it and keeps the members its annotation names")]
        private static bool Overrides([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicFields | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicFields)] Type type, string name)
        {
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            {
                var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
                if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component))
                {
                    return true;
                }
            }

            return false;
        }
    }
}
