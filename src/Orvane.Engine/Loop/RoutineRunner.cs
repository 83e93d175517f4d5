namespace Orvane.Engine;

/// <summary>Steps the world's routines once a frame, after updates.</summary>
public sealed class RoutineRunner
{
    private readonly WorldTime _time;
    private readonly List<Routine> _routines = [];

    internal RoutineRunner(WorldTime time) => _time = time;

    public int Count => _routines.Count;

    /// <summary>Starts a routine not owned by any component; its first step runs at once.</summary>
    public Routine Start(System.Collections.IEnumerator steps)
    {
        var routine = new Routine(steps, null);
        Start(routine);
        return routine;
    }

    internal void Start(Routine routine)
    {
        // The first step runs now, as the first line of an async method would.
        if (routine.Step(_time))
            _routines.Add(routine);
    }

    internal void StepAll()
    {
        var count = _routines.Count;
        var kept = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (i < count && !r.IsDone)
                r.Step(_time);
            if (!r.IsDone)
                _routines[kept++] = r;
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
    }

    internal void StopAll()
    {
        foreach (var r in _routines.ToArray())
            r.Stop();
        _routines.Clear();
    }
}
