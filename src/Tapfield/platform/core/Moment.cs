namespace Tapfield.Platform.Core;

/// <summary>The engine's calling moments, named in log lines when a callback fails.</summary>
public enum Moment
{
    Awake,
    OnEnable,
    OnDisable,
    Start,
    Update,
    LateUpdate,
    FixedUpdate,
    OnDestroy,
    OnTriggerEnter,
    OnCollisionEnter,
    OnPointerDown,
    OnPointerDrag,
    OnPointerUp,
    OnApplicationFocus,
    OnApplicationPause,
    DelayedCall,
    Routine,
    Callback,
}
