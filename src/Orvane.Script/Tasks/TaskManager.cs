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

    public void Stop()
    {
        for (int i = _tasks.Count - 1; i >= 0; i--)
        {
            var t = _tasks[i];
            try
            {
                t.Stop();
            }
            finally
            {
                t.Release();
            }
        }
        _tasks.Clear();
    }
}
