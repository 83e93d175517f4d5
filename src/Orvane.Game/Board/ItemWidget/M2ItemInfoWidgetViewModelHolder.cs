/*
 * Ties the selected-item panel's nodes to one view model. Bind comes first: it stores the model
 * and the clock, builds the name-bound view and finds the two timer labels. From then on each
 * update turns the model's cooldown end times into countdown text, while button presses go to the
 * model and do nothing when there is none.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.Popups;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Board.ItemWidget;

/// <summary>The selected-item panel's template root: shows its view model by node names, holds it for the views that bind by name, and forwards the buttons.</summary>
public sealed class M2ItemInfoWidgetViewModelHolder : ModelHolder<M2ItemInfoWidgetViewModel>
{
    private NameBoundView? _view;
    private Text? _cooldown;
    private Text? _deleteCooldown;
    private ITimeProvider? _time;

    public void Bind(M2ItemInfoWidgetViewModel model, ITimeProvider time)
    {
        // A repeated Bind releases the previous view first, so only the new one stays held here.
        _view?.Dispose();
        ViewModel = model;
        _time = time;
        _view = NameBoundView.Bind(Node, model);
        _cooldown = Node.FindDeep("CooldownTimer")?.GetComponent<Text>();
        _deleteCooldown = Node.FindDeep("DeleteCooldownTimer")?.GetComponent<Text>();
    }

    protected override void OnUpdate()
    {
        // Countdown dereferences the clock unchecked and relies on this guard.
        if (Model is null || _time is null)
            return;
        Countdown(_cooldown, Model.Cooldown.Value);
        Countdown(_deleteCooldown, Model.DeleteCooldown.Value);
    }

    protected override void OnDestroyed()
    {
        _view?.Dispose();
        _view = null;
    }

    private void Countdown(Text? text, long end)
    {
        if (text is null)
            return;
        // End times are in seconds on the clock's scale; a past or zero end clamps to 0 and blanks
        // the label. With 65 left it shows "1:05", with 3725 "1:02:05".
        var left = Math.Max(0, end - _time!.CurrentTimeStamp);
        var shown = left <= 0 ? "" : TimeSpan.FromSeconds(left).ToString(left >= 3600 ? @"h\:mm\:ss" : @"m\:ss");
        // Runs on every update, so the label is written only when its text changes.
        if (text.Value != shown)
            text.Value = shown;
    }

    public void Action_DeleteItem() => Model?.Action_DeleteItem();

    public void Action_RollbackDeleteItem() => Model?.Action_RollbackDeleteItem();

    /// <summary>The gem button: in the bubble's layout it keeps the bubble's find, elsewhere it skips a cooldown.</summary>
    public void Action_SkipCooldownItem()
    {
        if (Model?.ShowPinState.Value == true)
            Model.Action_SkipPinItem();
        else
            Model?.Action_SkipCooldownItem();
    }

    public void Action_SellItem() => Model?.Action_SellItem();

    public void Action_RollbackSellItem() => Model?.Action_RollbackSellItem();

    public void Action_OpenItem() => Model?.Action_OpenItem();

    public void Action_PinItem() => Model?.Action_PinItem();

    public void Action_SkipPinItem() => Model?.Action_SkipPinItem();

    public void Action_ShowVideoAd() => Model?.Action_ShowVideoAd();

    public void Action_ShowInfo() => Model?.Action_ShowInfo();
}
