namespace HorizonMiner.Engine.Core;

/// <summary>
/// A running routine: a stack of enumerators driven once per frame by the world.
/// Lifecycle: started by <see cref="Behaviour.StartRoutine"/> (runs synchronously up to its first yield),
/// resumed in the routine phase (or end-of-frame phase), ended when the enumerator finishes,
/// throws (logged), is stopped, or its owner is disabled or destroyed.
/// A routine waiting on another resumes in the same frame the other ends.
/// </summary>
public sealed class Routine : IAsyncOperation
{
    private enum Wait { None, NextFrame, ScaledTime, UnscaledTime, Until, While, EndOfFrame, Routine, Operation }

    private readonly World _world;
    // The running body and the bodies it yielded into; most routines never nest nor are waited on, so
    // starting one makes no stack and no list.
    private IEnumerator? _top;
    private Stack<IEnumerator>? _below;
    private List<Routine>? _waiters;
    private Wait _wait;
    private long _frameYielded;
    private double _until;
    private Func<bool>? _predicate;
    private Routine? _awaitedRoutine;
    private IAsyncOperation? _awaitedOperation;

    internal Routine(World world, Behaviour? owner, IEnumerator body)
    {
        _world = world;
        Owner = owner;
        _top = body;
    }

    public Behaviour? Owner { get; }
    public bool IsDone { get; private set; }
    /// <summary>The exception that ended the routine, if one did (it was logged).</summary>
    public Exception? Fault { get; private set; }
    public bool IsRunning => !IsDone;
    public float Progress => IsDone ? 1f : 0f;
    internal bool WaitsForEndOfFrame => _wait == Wait.EndOfFrame;

    private void ClearBodies()
    {
        _top = null;
        _below?.Clear();
    }

    internal void Stop()
    {
        if (IsDone) return;
        ClearBodies();
        Finish();
    }

    private void Finish()
    {
        IsDone = true;
        _wait = Wait.None;
        _predicate = null;
        _awaitedRoutine = null;
        _awaitedOperation = null;
        Owner?.ForgetRoutine(this);
        if (_waiters == null || _waiters.Count == 0) return;
        // Waiters resume in the same frame this routine ends.
        for (int i = 0; i < _waiters.Count; i++)
        {
            var w = _waiters[i];
            if (!w.IsDone && w._wait == Wait.Routine && w._awaitedRoutine == this) w.Advance();
        }
        _waiters.Clear();
    }

    internal bool IsReady(bool endOfFramePhase)
    {
        if (IsDone) return false;
        switch (_wait)
        {
            case Wait.None: return true;
            case Wait.EndOfFrame: return endOfFramePhase;
            case Wait.NextFrame: return !endOfFramePhase && _world.Time.FrameCount > _frameYielded;
            case Wait.ScaledTime: return !endOfFramePhase && _world.Time.TimeSinceStart >= _until;
            case Wait.UnscaledTime: return !endOfFramePhase && _world.Time.UnscaledTimeSinceStart >= _until;
            case Wait.Until: return !endOfFramePhase && _predicate!();
            case Wait.While: return !endOfFramePhase && !_predicate!();
            case Wait.Routine: return !endOfFramePhase && _awaitedRoutine!.IsDone;
            case Wait.Operation: return !endOfFramePhase && _awaitedOperation!.IsDone;
            default: return false;
        }
    }

    /// <summary>Steps the routine until it yields a real wait or ends.</summary>
    internal void Advance()
    {
        while (!IsDone)
        {
            if (_top == null) { Finish(); return; }
            var top = _top;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Routine " + (Owner != null ? Owner.ToString() : "(no owner)") + " failed");
                Fault = ex;
                ClearBodies();
                Finish();
                return;
            }
            if (IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                _top = _below is { Count: > 0 } ? _below.Pop() : null;
                continue; // the parent goes on in the same step
            }
            if (SetWait(top.Current)) return;
        }
    }

    /// <summary>Records what the routine waits on; false when it can go on at once.</summary>
    private bool SetWait(object? value)
    {
        _predicate = null;
        _awaitedRoutine = null;
        _awaitedOperation = null;
        switch (value)
        {
            case null:
                _wait = Wait.NextFrame;
                _frameYielded = _world.Time.FrameCount;
                return true;
            case WaitForSeconds s:
                _wait = Wait.ScaledTime;
                _until = _world.Time.TimeSinceStart + s.Seconds;
                return true;
            case WaitForSecondsRealtime r:
                _wait = Wait.UnscaledTime;
                _until = _world.Time.UnscaledTimeSinceStart + r.Seconds;
                return true;
            case WaitUntil u:
                _wait = Wait.Until;
                _predicate = u.Predicate;
                return true;
            case WaitWhile w:
                _wait = Wait.While;
                _predicate = w.Predicate;
                return true;
            case WaitForEndOfFrame:
                _wait = Wait.EndOfFrame;
                return true;
            case Routine other:
                if (other.IsDone) { _wait = Wait.None; return false; }
                _wait = Wait.Routine;
                _awaitedRoutine = other;
                (other._waiters ??= new List<Routine>(1)).Add(this);
                return true;
            case IEnumerator nested:
                (_below ??= new Stack<IEnumerator>()).Push(_top!);
                _top = nested;
                _wait = Wait.None;
                return false;
            case IAsyncOperation op:
                if (op.IsDone) { _wait = Wait.None; return false; }
                _wait = Wait.Operation;
                _awaitedOperation = op;
                return true;
            default:
                _wait = Wait.NextFrame;
                _frameYielded = _world.Time.FrameCount;
                return true;
        }
    }
}
