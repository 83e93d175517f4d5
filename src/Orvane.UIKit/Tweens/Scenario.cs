using Orvane.Core;
using Orvane.Engine;

namespace Orvane.UIKit.Tweens;

/// <summary>A named, designer-set animation of a window or widget, and the tweens it has running while it plays.</summary>
public sealed class Scenario
{
    public string name = "Scenario";

    /// <summary>Every track repeats without end; no input block, no skip, no end of play by itself.</summary>
    public bool loop;

    /// <summary>Played whenever the player is enabled.</summary>
    public bool autostart;

    public List<ScenarioItem> items = [];

    /// <summary>A non-looping scenario may be cut short by the first pointer release.</summary>
    public bool CanSkip;

    [NotCopied]
    private bool _isPlaying;

    [NotCopied]
    private List<Tween> _mainTweens = [];

    [NotCopied]
    private OrderedDictionary<int, List<Sequence>> _sequences = [];

    [NotCopied]
    private bool _isInit;

    /// <summary>Run once when the scenario leaves the playing state, then cleared.</summary>
    public event Action? OnComplete;

    public bool IsPlaying => _isPlaying;

    public void Play()
    {
        if (!_isInit)
        {
            for (var i = 0; i < items.Count; i++)
                items[i].Index = i;
            _isInit = true;
        }
        _isPlaying = true;
    }

    /// <summary>Leaves the playing state and runs the handlers present now, once; handlers added meanwhile are dropped.</summary>
    public void Stop()
    {
        if (!_isPlaying)
            return;
        _isPlaying = false;
        var handlers = OnComplete;
        handlers?.Invoke();
        OnComplete = null;
    }

    public void AddMainTween(Tween tween) => _mainTweens.Add(tween);

    public void RemoveMainTween(Tween tween) => _mainTweens.Remove(tween);

    public void AddSequence(Sequence sequence, ScenarioItem item)
    {
        if (item.Index < 0)
        {
            items.Add(item);
            item.Index = items.Count - 1;
            Log.Debug("[TweenScenarioPlayer] add unknown scenario item'" + item.name + "'.");
        }
        if (!_sequences.TryGetValue(item.Index, out var list))
            _sequences[item.Index] = list = [];
        list.Add(sequence);
    }

    public void RemoveSequence(Sequence sequence, ScenarioItem item)
    {
        if (item.Index < 0)
        {
            Log.Debug("[TweenScenarioPlayer] unknown scenario item' " + item.name + "'.");
            return;
        }
        if (_sequences.TryGetValue(item.Index, out var list))
            list.Remove(sequence);
    }

    /// <summary>Completes every running track (the longest last, so it sets the final value), then the main tweens, then stops.</summary>
    public void StopScenario()
    {
        foreach (var list in _sequences.Values.ToArray())
            CompleteLongestLast(list);
        _sequences.Clear();
        var main = _mainTweens.ToArray();
        for (var i = main.Length - 1; i >= 0; i--)
            main[i].Complete();
        _mainTweens.Clear();
        Stop();
    }

    private static void CompleteLongestLast(List<Sequence> list)
    {
        if (list.Count == 0)
            return;
        var ordered = list.OrderBy(s => s.IsAlive ? -s.TotalDuration : 0).ToArray();
        for (var i = ordered.Length - 1; i >= 0; i--)
            ordered[i].Complete();
    }

    /// <summary>A copy for the designers' tools, named "Scenario", with the loop and autostart flags and copies of the items.</summary>
    public Scenario Copy() =>
        new()
        {
            loop = loop,
            autostart = autostart,
            items = [.. items.Select(i => i.Copy())],
        };
}
