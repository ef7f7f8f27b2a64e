namespace Kestrune.Engine;

/// <summary>
/// Behaviour attached to an object. The engine calls, in this order over an object's life:
/// OnLoad (created or first activated, before anything else of it runs), OnStart (once, before
/// the first physics or per-frame step, or when a disabled script is first enabled), then each
/// frame OnPhysicsStep (0..n fixed 0.02 s steps, followed by OnContactBegin / OnTriggerEnter /
/// OnTriggerStay / OnTriggerExit), OnUpdate (also at time scale 0), and finally OnDestroyed.
/// Routines and delayed calls started here belong to this script and end with it.
/// </summary>
public abstract class Script : Component
{
    internal bool loaded;
    internal bool started;
    internal bool inScriptList;

    protected internal virtual void OnLoad() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnContactBegin(Collider other) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnDestroyed() { }

    public GameTime Time => Runtime.Time;

    /// <summary>Starts a timed routine; its first part runs now, inside this call.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => Runtime.Routines.Stop(handle);
    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Calls <paramref name="operation"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(Action operation, float delay) => Runtime.Calls.Add(this, operation, delay, 0f, repeating: false);

    /// <summary>Calls <paramref name="operation"/> after <paramref name="firstDelay"/>, then every <paramref name="interval"/> seconds.</summary>
    public void InvokeRepeating(Action operation, float firstDelay, float interval) =>
        Runtime.Calls.Add(this, operation, firstDelay, interval, repeating: true);

    public void CancelInvoke(Action operation) => Runtime.Calls.Cancel(this, operation);
    public bool IsInvoking(Action operation) => Runtime.Calls.IsPending(this, operation);

    internal override void OnEnabledChanged()
    {
        if (Enabled) Runtime.ScriptMayStart(this);
    }

    internal override void OnActiveInHierarchyChanged(bool active)
    {
        if (!active) EndOwnedWork();
    }

    internal void EndOwnedWork()
    {
        Runtime.Routines.StopAll(this);
        Runtime.Calls.CancelAll(this);
    }
}
