namespace Orvane.Script;

/// <summary>One entry of a task list: a script fiber or a behaviour-tree node.</summary>
public readonly struct ScriptTask
{
    public readonly VM.Fiber? fb;
    public readonly BehaviorTreeNode? node;

    public ScriptTask(BehaviorTreeNode node) => this.node = node;

    public ScriptTask(VM.Fiber fiber) => fb = fiber;

    public static implicit operator ScriptTask(BehaviorTreeNode node) => new(node);

    public bool IsValid() => node != null || fb != null;
}

/// <summary>A task list that its owner ticks: fibers that scripts hand over and native behaviour-tree nodes.</summary>
public sealed class ScriptTasks(bool sequentialExecution)
{
    readonly TaskManager _tasks = new(sequentialExecution);

    public bool SequentialExecution => _tasks.SequentialExecution;

    public bool IsBusy => _tasks.IsBusy;

    /// <summary>Adds the fiber when the task holds one, else the node; an empty task is ignored.</summary>
    public void Add(ScriptTask t)
    {
        if (t.fb != null)
            _tasks.Add(t.fb);
        else if (t.node != null)
            _tasks.Add(t.node);
    }

    public void Tick() => _tasks.Tick();

    public void Stop() => _tasks.Stop();
}
