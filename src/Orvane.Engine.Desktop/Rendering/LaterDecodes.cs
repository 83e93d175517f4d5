using System.Runtime.ExceptionServices;

namespace Orvane.Engine.Desktop;

/// <summary>
/// One page's decode at another level than it is held at, kept with the page and used again for each of its decodes:
/// the request, and the answer once a decoding thread has it.
/// </summary>
internal sealed class LaterDecode<T>(string name)
{
    private volatile bool _done;
    private T _result = default!;
    private ExceptionDispatchInfo? _error;

    public string Name { get; } = name;

    /// <summary>The page's file, made once when the page is first held, so that a decode builds no path.</summary>
    public string Path { get; set; } = "";

    /// <summary>The page's shipped levels file, opened when the page was first decoded; none when it has none.</summary>
    public PageLevels? Levels { get; set; }

    public int Level { get; private set; }

    public bool IsCompleted => _done;

    internal void Ask(int level)
    {
        Level = level;
        _error = null;
        _done = false;
    }

    internal void Finish(T result)
    {
        _result = result;
        _done = true;
    }

    internal void Fail(Exception error)
    {
        _error = ExceptionDispatchInfo.Capture(error);
        _done = true;
    }

    /// <summary>The decoded page; a failed decode is raised here, on the caller's thread.</summary>
    public T Take()
    {
        _done = false;
        _error?.Throw();
        var result = _result;
        _result = default!;
        return result;
    }
}

/// <summary>
/// Decodes pages already on screen at another level on threads of the renderer's own, which wait for work and stay:
/// a page going coarser after half a minute, or finer when drawn larger, costs neither a task nor a pool thread woken
/// for it. Threads are started as requests find none waiting, up to a few.
/// </summary>
internal sealed class LaterDecodes<T>(Func<LaterDecode<T>, T> decode, int threads) : IDisposable
{
    private readonly object _gate = new();
    private readonly Queue<LaterDecode<T>> _queue = new(16);
    private readonly List<Thread> _threads = [];
    private int _waiting;
    private bool _stopping;

    public void Post(LaterDecode<T> job, int level)
    {
        job.Ask(level);
        lock (_gate)
        {
            if (_stopping)
                return;
            _queue.Enqueue(job);
            if (_waiting == 0 && _threads.Count < threads)
            {
                var thread = new Thread(Work) { IsBackground = true, Name = "Page decodes" };
                _threads.Add(thread);
                thread.Start();
            }
            else
                Monitor.Pulse(_gate);
        }
    }

    /// <summary>Stops the threads once each has finished the decode it is on; requests not yet taken are dropped.</summary>
    public void Dispose()
    {
        Thread[] running;
        lock (_gate)
        {
            _stopping = true;
            _queue.Clear();
            Monitor.PulseAll(_gate);
            running = [.. _threads];
        }
        foreach (var thread in running)
            thread.Join();
    }

    private void Work()
    {
        while (true)
        {
            LaterDecode<T> job;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_stopping)
                {
                    _waiting++;
                    Monitor.Wait(_gate);
                    _waiting--;
                }
                if (_stopping)
                    return;
                job = _queue.Dequeue();
            }
            try
            {
                job.Finish(decode(job));
            }
            catch (Exception e)
            {
                job.Fail(e);
            }
        }
    }
}
