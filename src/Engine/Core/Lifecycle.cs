namespace Engine;

// Lifecycle callbacks. A behaviour implements the ones it needs; the loop only calls those.
//
// What is available when:
// - Awake: the object exists with all its components and the data fields set from the scene or
//   template; other objects of the same scene or template exist and have their fields set, but may
//   not have woken yet. Called once, when the object is first active in the hierarchy (even if the
//   behaviour itself is disabled).
// - OnEnable: after Awake, each time the behaviour becomes enabled and active in the hierarchy.
// - Start: once, before the behaviour's first FixedUpdate, Update or LateUpdate. Every object of
//   the scene that was loaded with this one has woken by then.
// - OnDisable: each time it stops being enabled and active (also before OnDestroy).
// - OnDestroy: once, at the end of the frame in which it was destroyed, if it had woken.

/// <summary>Called once when the object first becomes active, after its data fields are set.</summary>
public interface IAwake
{
    void Awake();
}

/// <summary>Called once before the behaviour's first update of any kind.</summary>
public interface IStart
{
    void Start();
}

/// <summary>Called each time the behaviour becomes enabled and active.</summary>
public interface IOnEnable
{
    void OnEnable();
}

/// <summary>Called each time the behaviour stops being enabled and active.</summary>
public interface IOnDisable
{
    void OnDisable();
}

/// <summary>Called once when the behaviour is destroyed (only if it had woken).</summary>
public interface IOnDestroy
{
    void OnDestroy();
}

/// <summary>Called at every fixed step; <see cref="Time.DeltaTime"/> is the fixed step.</summary>
public interface IFixedUpdate
{
    void FixedUpdate();
}

/// <summary>Called once per frame.</summary>
public interface IUpdate
{
    void Update();
}

/// <summary>Called once per frame after every update, routine and animation step.</summary>
public interface ILateUpdate
{
    void LateUpdate();
}

/// <summary>Called when the application is paused or resumed.</summary>
public interface IApplicationPauseHandler
{
    void OnApplicationPause(bool paused);
}

/// <summary>Called when the application gains or loses focus.</summary>
public interface IApplicationFocusHandler
{
    void OnApplicationFocus(bool focused);
}
