namespace Plankora;

/// <summary>
/// The local ad network's callback thread: SDK events are raised here, off the main thread, one at a time and
/// in the order they were raised, as a phone SDK does. Listeners hand them on to the game.
/// </summary>
public sealed class AdCallbackQueue
{
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> _queue = new();
    private readonly Action<string> _log;
    private int _draining;
    private int _pending;

    public AdCallbackQueue(Action<string> log) => _log = log;

    /// <summary>True when every raised event has been delivered.</summary>
    public bool isIdle => Volatile.Read(ref _pending) == 0;

    public void Raise(Action? handler)
    {
        if (handler is null) return;
        Interlocked.Increment(ref _pending);
        _queue.Enqueue(handler);
        if (Interlocked.CompareExchange(ref _draining, 1, 0) == 0) ThreadPool.UnsafeQueueUserWorkItem(_ => Drain(), null);
    }

    public void Raise(Action<string>? handler, string message)
    {
        if (handler is not null) Raise(() => handler(message));
    }

    private void Drain()
    {
        while (true)
        {
            while (_queue.TryDequeue(out var a))
            {
                try
                {
                    a();
                }
                catch (Exception e)
                {
                    _log("ad network: an event listener failed: " + e.Message);
                }
                finally
                {
                    Interlocked.Decrement(ref _pending);
                }
            }
            Volatile.Write(ref _draining, 0);
            // Something raised between the last dequeue and the reset: take the turn again unless another drain has.
            if (_queue.IsEmpty || Interlocked.CompareExchange(ref _draining, 1, 0) != 0) return;
        }
    }
}
