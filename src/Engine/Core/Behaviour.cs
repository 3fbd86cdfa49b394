using System.Collections;

namespace Engine;

/// <summary>
/// A component with an enabled flag and the lifecycle of <see cref="IAwake"/> and its siblings.
/// Routines and delayed calls belong to a behaviour: they stop when its object is switched off or destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    [SerializeField]
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;

    // True while OnEnable has run without a matching OnDisable.
    internal bool EnabledNotified;

    // Counts kept so that switching off or destroying a behaviour without routines scans nothing.
    internal int RoutineCount;
    internal int InvokeCount;

    // True while its object's switch-off stops its routines, and from its destroy on: nothing may start meanwhile.
    internal bool RoutinesClosing;

    // Its routines and delayed calls in start order, linked through their records, so that stopping
    // or cancelling them costs what it has, not what the whole engine runs.
    // Made with the behaviour, so its first routine or call allocates nothing.
    internal readonly OwnerChain<Coroutine> OwnRoutines = new();
    internal readonly OwnerChain<Scheduler.DelayedCall> OwnCalls = new();

    /// <summary>Whether the behaviour takes part in the loop. Changing it runs OnEnable/OnDisable when the object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (IsAttached && !IsDestroyed)
            {
                Runtime.Current.Objects.OnBehaviourEnabledChanged(this);
            }
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAttached && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Starts a routine: it runs at once up to its first yield, then as its yields say.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine as <see cref="StartCoroutine"/> does but gives no handle back, so the loop reuses
    /// its record once it has ended: starting one allocates nothing once warmed up. It ends on its own,
    /// with <see cref="StopAllCoroutines"/> or when its object is switched off.
    /// </summary>
    public void RunCoroutine(IEnumerator routine) => Runtime.Current.Routines.StartPooled(this, routine);

    /// <summary>Stops one routine of this behaviour; safe from inside that routine.</summary>
    public void StopCoroutine(Coroutine? routine) => Runtime.Current.Routines.Stop(this, routine);

    /// <summary>
    /// Stops every routine of this behaviour that runs when it is called, in start order, each once (its
    /// finally blocks run then); safe from inside one of them. A routine that one of those finally blocks
    /// starts is a new one and runs on (a later call stops it), so the call always returns, even when a
    /// routine starts itself again from its finally block. When the object is switched off or destroyed,
    /// such a start is refused instead, as on any switched-off object.
    /// </summary>
    public void StopAllCoroutines() => Runtime.Current.Routines.StopAll(this);

    /// <summary>Calls the method of that name on this behaviour after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Current.Routines.Invoke(this, methodName, delay, -1f);

    /// <summary>Calls the method of that name after <paramref name="delay"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => Runtime.Current.Routines.Invoke(this, methodName, delay, repeatRate);

    /// <summary>Cancels every delayed call of this behaviour.</summary>
    public void CancelInvoke() => Runtime.Current.Routines.CancelInvoke(this, null);

    /// <summary>Cancels the delayed calls of that method name.</summary>
    public void CancelInvoke(string methodName) => Runtime.Current.Routines.CancelInvoke(this, methodName);

    /// <summary>True while a delayed call of that name is pending.</summary>
    public bool IsInvoking(string methodName) => Runtime.Current.Routines.IsInvoking(this, methodName);

    /// <summary>True while any delayed call of this behaviour is pending.</summary>
    public bool IsInvoking() => Runtime.Current.Routines.IsInvoking(this, null);
}
