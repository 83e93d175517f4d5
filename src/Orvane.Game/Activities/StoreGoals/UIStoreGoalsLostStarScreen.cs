/*
 * Shows the player how many win-streak stars were lost, with texts to match. FinishInjection
 * copies the localization and the activity's counter into bindable properties once, and the
 * template reads them from there, so a later change of the counter does not reach the screen.
 * Closing goes through the window that BindSelf handed over, and does nothing before that call.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Sounds;
using Orvane.Game.UIComponents;
using Orvane.Game.UIComponents.Milestones;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Layout;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tooltips;
using Orvane.UIKit.Tweens;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.StoreGoals;

/// <summary>Tells the player that the win-streak stars are lost: the week's track was not completed.</summary>
public sealed class UIStoreGoalsLostStarScreen
    : ModelHolder<UIStoreGoalsLostStarScreen>,
        IViewModel,
        IUISelf,
        IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ConfUIStoreGoalsLostStarLocalization? _confLocalization = null;

    [InjectOptional, NotCopied]
    private IActivity? _activity = null;

    [NotCopied]
    private ActivityStoreGoals? _activityStoreGoals;

    [NotCopied]
    private UIWindowBase? _self;

    public Property<string> TextTitle { get; } = new() { Value = "" };
    public Property<string> DescriptionText { get; } = new() { Value = "" };
    public Property<string> TapToContinueText { get; } = new() { Value = "" };
    public Property<int> LostStarsCount { get; } = new();

    public void BindSelf(UIWindowBase self) => _self = self;

    public void BeforeInjection() { }

    public void FinishInjection()
    {
        TextTitle.Value = _confLocalization?.title ?? "";
        // Without this part only the title is filled: the count stays 0, and the description and
        // the continue text stay empty.
        _activityStoreGoals = _activity?.FindImplementation<ActivityStoreGoals>();
        if (_activityStoreGoals is { } part)
        {
            LostStarsCount.Value = part.WinStreakCounter.Value;
            // Counts of 0 and 1 take the single-star text, 2 and above the plural: 1 reads
            // lost_star_description, 3 reads lost_stars_description.
            DescriptionText.Value =
                LostStarsCount.Value < 2
                    ? _confLocalization?.lost_star_description ?? ""
                    : _confLocalization?.lost_stars_description ?? "";
            TapToContinueText.Value = _confLocalization?.tap_to_continue ?? "";
        }
        SetViewModel(this, false);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        SetViewModel(this, false);
    }

    [BindableMethod]
    public void Close() => _self?.Close();
}
