using Engine.Diagnostics;

namespace Engine;

/// <summary>
/// Work the game hands to the thread pool (ad revenue reports and the event lines they write),
/// counted so that quitting can wait for what was already handed over. A failing piece of work
/// is logged and counted as done.
/// </summary>
public sealed class BackgroundWork
{
    private readonly object _gate = new();
    private readonly EngineLog _log;
    private int _pending;

    public BackgroundWork(EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <summary>Pieces of work handed over and not finished yet.</summary>
    public int Pending
    {
        get { lock (_gate) return _pending; }
    }

    /// <summary>Runs <paramref name="work"/> with <paramref name="state"/> on a thread-pool thread.</summary>
    public void Run<TState>(Action<TState> work, TState state)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_gate) _pending++;
        ThreadPool.UnsafeQueueUserWorkItem(static s =>
        {
            try
            {
                s.Work(s.State);
            }
            catch (Exception e)
            {
                s.Owner._log.Error("Background work failed.", e);
            }
            finally
            {
                s.Owner.Done();
            }
        }, (Owner: this, Work: work, State: state), preferLocal: false);
    }

    /// <summary>Waits until every piece handed over has finished, or <paramref name="limit"/> has passed; true when all finished.</summary>
    public bool WaitUntilDone(TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        lock (_gate)
        {
            while (_pending > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    private void Done()
    {
        lock (_gate)
        {
            _pending--;
            if (_pending == 0) Monitor.PulseAll(_gate);
        }
    }
}
