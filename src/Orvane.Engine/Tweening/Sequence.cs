namespace Orvane.Engine;

/// <summary>Steps placed on one time line: appended one after another, joined in parallel, or inserted at a time.</summary>
public sealed class Sequence : Tween
{
    private readonly List<(double Start, Tween Step)> _steps = [];
    private double _cursor;
    private double _lastStart;

    public override float Duration
    {
        get
        {
            double end = 0;
            foreach (var (start, step) in _steps)
                end = Math.Max(end, start + step.TotalDuration);
            return (float)end;
        }
    }

    public IReadOnlyList<(double Start, Tween Step)> Steps => _steps;

    public Sequence Append(Tween step) => Insert(_cursor, step, advance: true);

    /// <summary>Runs alongside the step appended last.</summary>
    public Sequence Join(Tween step) => Insert(_lastStart, step, advance: false);

    public Sequence AppendInterval(float seconds) => Append(new CallbackTween(null, seconds));

    public Sequence AppendCallback(Action action) => Append(new CallbackTween(action));

    public Sequence InsertCallback(double time, Action action) => Insert(time, new CallbackTween(action));

    public Sequence Insert(double time, Tween step) => Insert(time, step, advance: false);

    internal override void Rewind()
    {
        base.Rewind();
        BeginCycle();
    }

    protected override void BeginCycle()
    {
        foreach (var (_, step) in _steps)
            step.Rewind();
    }

    // The length is a float while the steps' start times add up as doubles, so a step that starts at the very end
    // can lie a rounding error past the last time the sequence reaches; within that slack it still runs.
    private const double EndSlack = 1e-5;

    protected override void Evaluate(float cycleTime, bool reversed)
    {
        foreach (var (start, step) in _steps)
            if (cycleTime >= start - EndSlack)
                step.Goto(
                    Math.Max(0, cycleTime - start),
                    forceFinish: cycleTime >= start + step.TotalDuration - EndSlack
                );
    }

    private Sequence Insert(double time, Tween step, bool advance)
    {
        if (step.IsOwned)
            throw new InvalidOperationException("A tween can be a step of one sequence only.");
        step.IsOwned = true;
        var index = _steps.FindIndex(s => s.Start > time);
        _steps.Insert(index < 0 ? _steps.Count : index, (time, step));
        _lastStart = time;
        if (advance)
            _cursor = Math.Max(_cursor, time + step.TotalDuration);
        return this;
    }
}
