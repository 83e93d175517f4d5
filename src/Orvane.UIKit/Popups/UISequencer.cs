using Orvane.Core;
using Orvane.Engine;

namespace Orvane.UIKit.Popups;

/// <summary>Plays its steps one after another, once; every play ends with its callback and <see cref="OnComplete"/>.</summary>
public class UISequencer : IUISequenceStep
{
    public static readonly UISequencer EMPTY = new();

    private readonly List<IUISequenceStep> _queue = [];
    private int _currentIndex = -1;
    private Action? _onComplete;

    public bool CanBeSkipped = true;

    public event Action? OnComplete;

    public UISequencer Submit(IUISequenceStep step)
    {
        _queue.Add(step);
        return this;
    }

    /// <summary>Puts a step before all others; for a sequencer that is not playing.</summary>
    public UISequencer SubmitAsFirst(IUISequenceStep step)
    {
        _queue.Insert(0, step);
        return this;
    }

    public void Play(Action? onComplete = null)
    {
        _onComplete = onComplete;
        _currentIndex = -1;
        PlayNext();
    }

    public virtual void StartPlayback(Action? onComplete) => Play(onComplete);

    public virtual void StopPlayback() => Reset();

    /// <summary>Completes once the play has ended, checked once a frame; at once when it ended during the start.</summary>
    public Task PlayAsync()
    {
        var waiting = true;
        Play(() => waiting = false);
        return waiting ? Frames.Until(() => !waiting) : Task.CompletedTask;
    }

    public void PlayNext()
    {
        _currentIndex++;
        if (_currentIndex < _queue.Count)
        {
            var step = _queue[_currentIndex];
            Log.Debug(string.Format("Playing entry #{0}/{1}: {2}", _currentIndex + 1, _queue.Count, step));
            step.StartPlayback(PlayNext);
            return;
        }
        Log.Debug(string.Format("Played {0}/{1} entries, done!", _currentIndex, _queue.Count));
        Reset();
    }

    /// <summary>Stops the playing step and every one not reached yet, then ends the play; nothing when idle.</summary>
    public void Reset()
    {
        if (_currentIndex < 0)
            return;
        for (var i = _currentIndex; i < _queue.Count; i++)
            _queue[i].StopPlayback();
        _queue.Clear();
        _currentIndex = -1;
        var callback = _onComplete;
        callback?.Invoke();
        _onComplete = null;
        OnComplete?.Invoke();
    }

    public void Skip()
    {
        if (CanBeSkipped)
            Reset();
    }

    public bool IsPlay() => _currentIndex >= 0;

    public bool IsStop() => _currentIndex < 0;

    public int GetStepCount() => _queue.Count;
}
