namespace Orvane.Script;

/// <summary>Ticks a list of tasks each frame, side by side or one after another, dropping finished ones.</summary>
public sealed class TaskManager(bool sequentialExecution)
{
    readonly List<ITask> _tasks = [];
    public readonly bool SequentialExecution = sequentialExecution;

    public bool IsBusy => _tasks.Count > 0;

    public int Count => _tasks.Count;

    public void Add(ITask task) => _tasks.Add(task);

    public void Tick()
    {
        int i = 0;
        try
        {
            while (i < _tasks.Count)
            {
                if (!_tasks[i].Tick())
                    RemoveAt(i);
                else if (SequentialExecution)
                    return;
                else
                    i++;
            }
        }
        catch
        {
            Stop();
            throw;
        }
    }

    public void RemoveAt(int i)
    {
        if (i >= _tasks.Count)
            return;
        var t = _tasks[i];
        _tasks.RemoveAt(i);
        t.Release();
    }

    /// <summary>
    /// Stops and releases every task, last first. A task whose stop fails (a fiber's defer block, say) does not keep
    /// the others running or leave released tasks in the list; the first failure is passed on once all are stopped.
    /// </summary>
    public void Stop()
    {
        var tasks = _tasks.ToArray();
        _tasks.Clear();
        Exception? first = null;
        for (int i = tasks.Length - 1; i >= 0; i--)
        {
            try
            {
                tasks[i].Stop();
            }
            catch (Exception e)
            {
                first ??= e;
            }
            finally
            {
                tasks[i].Release();
            }
        }
        if (first != null)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(first);
    }
}
