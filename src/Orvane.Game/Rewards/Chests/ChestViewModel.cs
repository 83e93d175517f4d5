using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Rewards.Chests;

/// <summary>What a chest template shows of its chest: the items packed inside, in order.</summary>
public sealed class ChestViewModel : ViewModel<ProtoItemChest>
{
    public Property<List<IReadOnlyItemAmount>> Rewards { get; } = new();

    public override void UpdateStaticData() => Rewards.Value = [.. Model.content];
}

/// <summary>The holder on a chest template; it opens the chest by playing the template's "Open" scenario.</summary>
public sealed class ChestViewModelHolder : ModelHolder<ChestViewModel>
{
    public const string OPEN_SCENARIO_NAME = "Open";

    public ChestPackVariantsView? chestPackVariantsView;
    public Orvane.UIKit.Tweens.TweenScenarioPlayer? tweenScenarioPlayer;

    public void Open() => tweenScenarioPlayer?.PlayScenarioByName(OPEN_SCENARIO_NAME);
}

/// <summary>
/// The hook for a chest template's animation events: the moment the lid is off. Concrete chests say what else
/// happens then.
/// </summary>
public abstract class ChestAnimationEvents : Orvane.Engine.Component
{
    public event Action? OnChestOpened;

    public void ChestOpened()
    {
        OnOpened();
        OnChestOpened?.Invoke();
    }

    protected abstract void OnOpened();
}
