namespace Orvane.UIKit.Popups;

/// <summary>Plays its steps side by side and completes, once, when all have completed or it is stopped.</summary>
public class UIParall : IUISequenceStep
{
    private readonly List<Task> _tasks = [];
    private int _waitCount;
    private Action? _onComplete;

    public UIParall Submit(IUISequenceStep step)
    {
        _tasks.Add(new Task(step));
        return this;
    }

    public void Play(Action? onComplete) => StartPlayback(onComplete);

    /// <summary>The count is set before any step starts, so a step that completes at once does not end the group early.</summary>
    public virtual void StartPlayback(Action? onComplete)
    {
        _onComplete = onComplete;
        _waitCount = _tasks.Count;
        if (_tasks.Count == 0)
        {
            _waitCount = -1;
            Finish();
            return;
        }
        foreach (var task in _tasks.ToArray())
            task.Start(CountDown);
    }

    /// <summary>Stops every running step and completes the group; the stop never completes it a second time.</summary>
    public virtual void StopPlayback()
    {
        var callback = _onComplete;
        _onComplete = null;
        foreach (var task in _tasks.ToArray())
            task.Stop();
        _tasks.Clear();
        callback?.Invoke();
    }

    private void CountDown()
    {
        _waitCount--;
        if (_waitCount <= 0)
            Finish();
    }

    private void Finish()
    {
        var callback = _onComplete;
        _onComplete = null;
        callback?.Invoke();
    }

    /// <summary>One member of a group.</summary>
    public sealed class Task(IUISequenceStep step)
    {
        private bool _isComplete;
        private Action? _onComplete;

        public bool IsComplete => _isComplete;

        public void Start(Action countDown)
        {
            _onComplete = countDown;
            step.StartPlayback(Completed);
        }

        public void Stop()
        {
            if (_isComplete)
                return;
            step.StopPlayback();
            _isComplete = true;
            var countDown = _onComplete;
            _onComplete = null;
            countDown?.Invoke();
        }

        private void Completed()
        {
            if (_isComplete)
                return;
            _isComplete = true;
            var countDown = _onComplete;
            _onComplete = null;
            countDown?.Invoke();
        }
    }
}
