/*
 * Maps a bound flag to a list of play and stop orders for the TweenScenarioPlayer found through
 * GetComponent. Each incoming value is stored and runs its matching list; the start and each later
 * enable run a list again without waiting for a change.
 */
using Orvane.Core;
using Orvane.UIKit.Views;

namespace Orvane.UIKit.Tweens;

/// <summary>What a trigger entry does with its scenario.</summary>
public enum EnumTweenScenarioAction
{
    Play = 0,
    Stop = 1,
}

/// <summary>One scenario a trigger plays or stops.</summary>
public sealed class TweenScenarioTriggerItem
{
    public string ScenarioName = "Item";
    public EnumTweenScenarioAction Action = EnumTweenScenarioAction.Play;
}

/// <summary>Plays or stops scenarios of the player beside it as a bound flag turns true or false.</summary>
public sealed class TweenScenarioTrigger : ValueViewBase<bool>
{
    public List<TweenScenarioTriggerItem> Scenarios = [];
    public List<TweenScenarioTriggerItem> InvertScenarios = [];

    [Orvane.Engine.NotCopied]
    private bool _value;

    public override void OnValueChanged(bool value)
    {
        // Stored ahead of the guard, so a value that comes without a view model or player is still
        // there for the next enable.
        _value = value;
        if (!HasViewModel || GetComponent<TweenScenarioPlayer>() is not { } player)
            return;
        foreach (var item in value ? Scenarios : InvertScenarios)
            switch (item.Action)
            {
                case EnumTweenScenarioAction.Play:
                    player.PlayScenarioByName(item.ScenarioName);
                    break;
                case EnumTweenScenarioAction.Stop:
                    player.StopScenarioByName(item.ScenarioName);
                    break;
                default:
                    Log.Error(string.Format("unknown action {0} for scenario {1}", item.Action, item.ScenarioName));
                    break;
            }
    }

    protected override void OnStarted() => OnValueChanged(_binding is { } binding ? binding.Value : _value);

    /// <summary>
    /// Before the start this does nothing, because OnStarted applies the first value itself.
    /// </summary>
    protected override void OnEnabled()
    {
        if (IsStarted)
            OnValueChanged(_value);
    }
}
