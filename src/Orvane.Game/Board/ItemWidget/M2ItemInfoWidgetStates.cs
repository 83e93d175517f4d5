/*
 * Implements the panel of the selected board item as a set of states, one for each kind of panel.
 * Entering a state first clears the shared model through the base Enter, then fills in the texts
 * and flags of its own panel; button presses go to the state's methods, which run board scripts on
 * the selected cell. The states share the model's SelectedPos, and a delete or sale hands the
 * removed item to a rollback state that can put it back. A derived Enter must therefore call the
 * base one before it writes to the model, or its values are wiped.
 */
using Orvane.M2;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Board.ItemWidget;

public sealed partial class M2ItemInfoWidgetViewModel
{
    /// <summary>One panel state: fills the panel's texts and flags on entry and answers the buttons it shows.</summary>
    public abstract class State(M2ItemInfoWidgetViewModel model)
    {
        protected M2ItemInfoWidgetViewModel Model { get; } = model;

        /// <summary>Runs the delete script on the selected cell and offers to undo it.</summary>
        public virtual void DeleteItem()
        {
            // Without a selected cell there is nothing to delete and no undo to offer.
            if (Model.SelectedPos.IsNone())
                return;
            var pos = Model.SelectedPos;
            // Read before the script runs, since afterwards the cell may no longer hold the item
            // that the rollback panel has to show and restore.
            var item = Model.SelectedItem();
            M2Extensions.ExecuteDeleteItemBhv(Model.Board, pos);
            // Set again in case the script's effects changed the selection: the rollback needs
            // this cell and refuses to run without one.
            Model.SelectedPos = pos;
            Model.EnterState(Model.RollbackDelete, item);
        }

        /// <summary>Taps the selected item exactly as a tap on the board would.</summary>
        public virtual void OpenItem()
        {
            // An empty or missing item is ignored. An item without a click spec passes a null
            // script on.
            if (Model.SelectedItem() is { IsEmpty: false } item)
                M2Extensions.Execute(Model.Board, item.Proto!.click_single_spec?.script, Model.SelectedPos);
        }

        /// <summary>Asks the board's ad module for a video for the selected item, when it offers one.</summary>
        public virtual void ShowVideoAd()
        {
            if (Model.SelectedItem() is { IsEmpty: false } item && Model.AdModule() is { } ads)
                if (ads.IsAllowedForAdvertising(item))
                    ads.Request(item);
        }

        /// <summary>
        /// The actions from here on throw unless a state overrides them, so a button wired to a
        /// panel that does not support it fails loudly instead of doing nothing.
        /// </summary>
        public virtual void RollbackDeleteItem() => throw Undefined();

        public virtual void SkipCooldownItem() => throw Undefined();

        public virtual void SellItem() => throw Undefined();

        public virtual void RollbackSellItem() => throw Undefined();

        public virtual void PinItem() => throw Undefined();

        public virtual void SkipPinItem() => throw Undefined();

        /// <summary>Clears every text but the fixed ones and every flag.</summary>
        public virtual void Enter(IM2Item? item)
        {
            var m = Model;
            foreach (
                var text in new[]
                {
                    m.Icon,
                    m.TextItemTitle,
                    m.TextItemDescription,
                    m.TextCostSkipTimerAction,
                    m.TextCostSellAction,
                    m.TextCooldownAction,
                    m.TextUseInfo,
                    m.TextUseAmount,
                    m.TextAdFree,
                }
            )
                text.Value = "";
            m.Cooldown.Value = 0;
            m.DeleteCooldown.Value = 0;
            // The previous panel's flags would otherwise stay on, since a state mostly sets just
            // the flags it needs.
            foreach (var flag in m.Flags())
                flag.Value = false;
            // Drops the remembered skip price together with its display, so that a panel without a
            // skip button does not keep the price of the last one.
            m._skipShown = null;
            m._skipParts.Show(new ItemAmount(), paid: false);
        }

        /// <summary>
        /// GetType gives the concrete state, so the message names the panel that received the wrong
        /// button.
        /// </summary>
        private NotImplementedException Undefined() =>
            new($"{GetType().Name} has no such action; its panel does not show that button");

        /// <summary>
        /// Shows a plain text and forgets the described item, marking that the text no longer comes
        /// from an item's own description.
        /// </summary>
        protected void Description(string text)
        {
            Model._described = null;
            Model.TextItemDescription.Value = text;
        }

        /// <summary>Shows the item's own description, with its tap's cost as a tap costs now.</summary>
        protected void ItemDescription(IM2Item? item)
        {
            // Description clears _described, so the item has to be stored after this call, not
            // before it.
            Description(Model.DescriptionOf(item));
            Model._described = item;
        }

        /// <summary>
        /// The cast to int comes before the widening to long, so the result stays within the range
        /// of int.
        /// </summary>
        protected static long Price(ItemAmount amount) => (int)amount.amount;

        /// <summary>Shows the skip button's price as it would be paid now; a free skip shows none.</summary>
        protected void SkipPrice(ItemAmount price, bool free)
        {
            // Keeps the price and the free flag beside what is displayed; the next state's Enter
            // resets the pair to null.
            Model._skipShown = (price, free);
            Model.ShowSkipPrice(price, free);
        }
    }

    private sealed class EmptyState(M2ItemInfoWidgetViewModel model) : State(model)
    {
        public override void Enter(IM2Item? item)
        {
            base.Enter(item);
            // Entering this state also drops the selection. A caller that still needs the cell has
            // to copy it first, as IceState.DeleteItem does.
            Model.SelectedPos = M2Pos.None;
            Model.ShowMainState.Value = true;
            Description(Model.Texts.item_widget_empty_description);
            Model.ShowDescriptionWithoutInfo.Value = true;
        }
    }

    /// <summary>
    /// Shows a title and a description without any button, each only when its text is not empty.
    /// </summary>
    private class SelectedNoActionState(M2ItemInfoWidgetViewModel model) : State(model)
    {
        public override void Enter(IM2Item? item)
        {
            base.Enter(item);
            var title = Model.Title(item);
            Model.TextItemTitle.Value = title;
            Model.ShowMainState.Value = true;
            ItemDescription(item);
            // Read back from the property because ItemDescription builds the text and does not
            // return it.
            var description = Model.TextItemDescription.Value;
            Model.ShowTextItemTitle.Value = title.Length > 0;
            Model.ShowDescription.Value = description.Length > 0;
        }
    }

    private sealed class SelectedNoActionSpawnerState(M2ItemInfoWidgetViewModel model) : SelectedNoActionState(model)
    {
        public override void Enter(IM2Item? item)
        {
            base.Enter(item);
            // Runs after the base Enter and replaces the item's own description, which also clears
            // _described. An empty open_description leaves the base text in place.
            if (item?.Proto is ProtoM2ItemSpawner { open_description.Length: > 0 } spawner)
                Description(OpenDescription(spawner));
        }
    }

    /// <summary>
    /// Lays out a single delete button; the press is handled by the inherited DeleteItem, which
    /// leads on to the rollback panel.
    /// </summary>
    private sealed class DeleteActionState(M2ItemInfoWidgetViewModel model) : State(model)
    {
        public override void Enter(IM2Item? item)
        {
            base.Enter(item);
            Model.TextItemTitle.Value = Model.Title(item);
            Model.ShowMainState.Value = true;
            Model.ShowDeleteAction.Value = true;
            Model.ShowTextItemTitle.Value = true;
            ItemDescription(item);
            Model.ShowDescriptionSoloButton.Value = true;
            Model.ShowSoloState.Value = true;
        }
    }

    private sealed class SellActionState(M2ItemInfoWidgetViewModel model) : State(model)
    {
        public override void Enter(IM2Item? item)
        {
            base.Enter(item);
            Model.TextItemTitle.Value = Model.Title(item);
            Model.ShowMainState.Value = true;
            Model.ShowTextItemTitle.Value = true;
            Model.ShowSellAction.Value = true;
            ItemDescription(item);
            Model.ShowDescriptionSoloButton.Value = true;
            Model.ShowSoloState.Value = true;
            // With no item or no prototype the price falls back to an amount of 0, so the text
            // reads "0".
            Model.TextCostSellAction.Value = Price(item?.Proto?.sell_cost ?? new ItemAmount { amount = 0 }).ToString();
        }

        public override void SellItem() => Model.SellSelected();
    }

    /// <summary>Runs the sell script on the selected cell and offers to undo the sale.</summary>
    internal void SellSelected()
    {
        // The order matches DeleteItem: take the cell and its item, run the script, restore the
        // selection, then enter the rollback panel with the item that was sold.
        if (SelectedPos.IsNone())
            return;
        var pos = SelectedPos;
        var item = SelectedItem();
        M2Extensions.ExecuteSellItemBhv(Board, pos);
        SelectedPos = pos;
        EnterState(RollbackSell, item);
    }

    /// <summary>
    /// Shows an item that can be opened, with a sell or a delete button beside it when one applies.
    /// Open and delete presses use the inherited methods.
    /// </summary>
    private sealed class OpenActionState(M2ItemInfoWidgetViewModel model) : State(model)
    {
        public override void Enter(IM2Item? item)
        {
            base.Enter(item);
            var m = Model;
            m.TextItemTitle.Value = m.Title(item);
            m.ShowMainState.Value = true;
            var price = Price(item?.Proto?.sell_cost ?? new ItemAmount { amount = 0 });
            // A price below 1 means the item is not for sale, so deleting is considered instead.
            // At price 0 a deletable item gets the two-button layout and any other the solo one;
            // at price 5 the sell button appears with "5", and CanDelete is not asked.
            if (price < 1)
            {
                var canDelete = item is not null && m.CanDelete(item);
                m.ShowDeleteAction.Value = canDelete;
                m.ShowDuoState.Value = canDelete;
                m.ShowDescriptionDoubleButton.Value = canDelete;
                m.ShowSoloState.Value = !canDelete;
                m.ShowDescriptionSoloButton.Value = !canDelete;
            }
            else
            {
                m.ShowSellAction.Value = true;
                m.ShowDuoState.Value = true;
                m.ShowDescriptionDoubleButton.Value = true;
                m.TextCostSellAction.Value = price.ToString();
            }
            m.ShowTextItemTitle.Value = true;
            ItemDescription(item);
            if (item?.Proto is not ProtoM2ItemSpawner spawner)
                return;
            // The rest applies to spawners alone: the open button shows only while the spawner
            // still needs opening.
            m.ShowOpenAction.Value = M2ItemCooldown.IsNeedToOpened(item);
            if (spawner.open_description.Length > 0)
                Description(OpenDescription(spawner));
            // End is compared with the current timestamp in seconds, and a value below 1 counts as
            // no cooldown. With an end of 1000 and a current time of 940, the text shows 60
            // seconds.
            var end = M2ItemCooldown.GetCooldown(item, m.Time, spawner.cooldown).End;
            if (end >= 1)
                m.TextCooldownAction.Value = CooldownText(TimeSpan.FromSeconds(end - m.Time.CurrentTimeStamp));
        }

        // The panel offers a sell button here when the spawner has a price: it sells as the sell panel does.
        public override void SellItem() => Model.SellSelected();
    }

    private sealed class SkipCooldownActionState(M2ItemInfoWidgetViewModel model) : State(model)
    {
        public override void Enter(IM2Item? item)
        {
            base.Enter(item);
            var m = Model;
            var title = m.Title(item);
            m.TextItemTitle.Value = title;
            m.ShowMainState.Value = true;
            // A fallback for items that are not spawners; a spawner replaces it below with its own
            // text.
            Description(Format(m.Texts.item_widget_cooldown_description, title));
            m.Cooldown.Value = item?.Cooldown ?? 0;
            m.ShowTextItemTitle.Value = title.Length > 0;
            if (item?.Proto is ProtoM2ItemSpawner spawner)
            {
                Description(spawner.reset_cooldown_description);
                var cost = Price(spawner.reset_cooldown_cost);
                // A spawner with a reset cost of 0 gets no skip button. When the tutorial makes
                // the skip free, the button still shows, because the test is on the configured
                // cost and the free flag only changes how the price appears.
                if (cost != 0)
                {
                    SkipPrice(spawner.reset_cooldown_cost, m.Tutorial.CheatsFreeSkip);
                    m.ShowSkipTimerAction.Value = true;
                }
            }
            // The layout follows the number of buttons: skip alone gives 1 and the solo layout,
            // skip with an ad gives 2 and the duo layout. With 0, all four flags below are false.
            var buttons = m.ShowSkipTimerAction.Value ? 1 : 0;
            m.ShowAdsAction.Value = m.IsAdOffered(item);
            if (m.ShowAdsAction.Value)
            {
                m.ShowDuoWithAdsState.Value = true;
                m.TextAdFree.Value = m.Texts.ad_free;
                buttons++;
            }
            m.ShowDescriptionSoloButton.Value = buttons == 1;
            m.ShowSoloState.Value = buttons == 1;
            m.ShowDescriptionDoubleButton.Value = buttons == 2;
            m.ShowDuoState.Value = buttons == 2;
        }

        public override void SkipCooldownItem()
        {
            // Only runs the script; this method does not switch the panel itself.
            if (!Model.SelectedPos.IsNone())
                M2Extensions.ExecuteResetCooldownItemBhv(Model.Board, Model.SelectedPos);
        }
    }

    private sealed class ImprovedState(M2ItemInfoWidgetViewModel model) : State(model)
    {
        public override void Enter(IM2Item? item)
        {
            base.Enter(item);
            var m = Model;
            var title = m.Title(item);
            m.TextItemTitle.Value = title;
            m.ShowMainState.Value = true;
            Description(m.Texts.item_widget_improved);
            m.ShowTextItemTitle.Value = title.Length > 0;
            // Serves as both price and layout switch: it stays 0 unless the item is a spawner at
            // its limit whose reset has a cost.
            long cost = 0;
            // At the limit the countdown and its text are shown even when the reset cost is 0;
            // only the skip button then stays away.
            if (item is not null && M2ItemCooldown.IsLimit(item, m.Board) && item.Proto is ProtoM2ItemSpawner spawner)
            {
                cost = Price(spawner.reset_cooldown_cost);
                m.Cooldown.Value = item.Cooldown;
                Description(m.Texts.item_widget_improved_with_cooldown);
            }
            m.ShowDescription.Value = cost == 0;
            m.ShowDescriptionSoloButton.Value = cost != 0;
            if (cost == 0)
                return;
            // The cast and the null-forgiving marks hold because a nonzero cost can only come from
            // the branch above, which has already proved a spawner. The tutorial's free skip is
            // not consulted here.
            SkipPrice(((ProtoM2ItemSpawner)item!.Proto!).reset_cooldown_cost, free: false);
            m.ShowSkipTimerAction.Value = true;
            m.ShowSoloState.Value = true;
        }

        public override void SkipCooldownItem()
        {
            if (!Model.SelectedPos.IsNone())
                M2Extensions.ExecuteResetCooldownItemBhv(Model.Board, Model.SelectedPos);
        }
    }

    private sealed class BubbleState(M2ItemInfoWidgetViewModel model) : State(model)
    {
        public override void Enter(IM2Item? item)
        {
            base.Enter(item);
            var m = Model;
            var bubble = item is null ? null : M2Extensions.GetComponent<IM2ItemBubble>(item);
            // The title names the item inside the bubble, and falls back to the bubble item itself
            // when there is no child.
            m.TextItemTitle.Value = bubble?.GetChild(false) is { } child ? m.Title(child) : m.Title(item);
            m.ShowPinState.Value = true;
            m.ShowTextItemTitle.Value = true;
            ItemDescription(item);
            m.ShowSkipTimerAction.Value = true;
            // The bubble's own price comes first, then the item's sell cost, then 0.
            var price = bubble?.GetPrice() ?? item?.Proto?.sell_cost ?? new ItemAmount { amount = 0 };
            var free = m.Tutorial.BubbleFreeSkip;
            SkipPrice(price, free);
            // A free burst hides the pin button, as paying nothing would duplicate it.
            m.ShowPinAction.Value = !free;
            // The skip button always counts as one. A paid bubble adds the pin button for 2, and
            // an offered ad makes it 3; a free one with an ad gives 2. The total picks the
            // description width.
            var buttons = 1 + (free ? 0 : 1);
            m.ShowAdsAction.Value = m.IsAdOffered(item);
            if (m.ShowAdsAction.Value)
            {
                m.TextAdFree.Value = m.Texts.ad_free;
                buttons++;
            }
            m.ShowDescriptionSoloButton.Value = buttons == 1;
            m.ShowDescriptionDoubleButton.Value = buttons == 2;
            m.ShowDescriptionTripleButton.Value = buttons == 3;
        }

        public override void PinItem() => Burst(free: true);

        public override void SkipPinItem() => Burst(free: false);

        /// <summary>
        /// Both buttons run the same use script and differ in the free argument alone.
        /// </summary>
        private void Burst(bool free)
        {
            // The selected cell is read again at the press, since its item may have changed after
            // the panel was filled; anything but a bubble is ignored.
            if (
                Model.SelectedItem() is { IsEmpty: false } item
                && M2Extensions.GetComponent<IM2ItemBubble>(item) is { } bubble
            )
                M2Extensions.ExecuteBhv(Model.Board, bubble.Proto.use_bhv, Model.SelectedPos, free);
        }
    }

    private sealed class IceState(M2ItemInfoWidgetViewModel model) : State(model)
    {
        public override void Enter(IM2Item? item)
        {
            base.Enter(item);
            var m = Model;
            var ice = item is null ? null : M2Extensions.GetComponent<IM2ItemIce>(item);
            m.TextItemTitle.Value = ice?.GetChild(false) is { } child ? m.Title(child) : m.Title(item);
            m.ShowSoloState.Value = true;
            m.ShowDeleteAction.Value = true;
            m.ShowTextItemTitle.Value = true;
            ItemDescription(item);
            // The item's cooldown feeds the countdown on the delete button, unlike the other
            // panels, which use the general Cooldown property.
            m.DeleteCooldown.Value = item?.Cooldown ?? 0;
            m.ShowDeleteCooldown.Value = true;
            m.ShowAdsAction.Value = m.IsAdOffered(item);
            if (m.ShowAdsAction.Value)
                m.TextAdFree.Value = m.Texts.ad_free;
            // The delete button is always there, so the ad alone decides between the one-button
            // and two-button description.
            m.ShowDescriptionSoloButton.Value = !m.ShowAdsAction.Value;
            m.ShowDescriptionDoubleButton.Value = m.ShowAdsAction.Value;
        }

        /// <summary>Melts the ice for free while its countdown still runs.</summary>
        public override void DeleteItem()
        {
            if (Model.SelectedPos.IsNone())
                return;
            // Both are copied before the panel empties, because EmptyState resets SelectedPos and
            // the script below still needs the cell.
            var pos = Model.SelectedPos;
            var item = Model.SelectedItem();
            // Entered before the script, so a selection the script might make is not wiped
            // afterwards. Unlike the base method, this offers no rollback.
            Model.EnterState(Model.Empty, null);
            // When the countdown has already run out the script is skipped, but the panel has been
            // emptied all the same.
            if (
                item is not null
                && M2Extensions.GetComponent<IM2ItemIce>(item) is { } ice
                && M2ItemCooldown.IsCooldown(item, Model.Board)
            )
                M2Extensions.ExecuteBhv(Model.Board, ice.Proto.use_bhv, pos, true);
        }
    }

    private sealed class BoosterState(M2ItemInfoWidgetViewModel model) : State(model)
    {
        public override void Enter(IM2Item? item)
        {
            base.Enter(item);
            var m = Model;
            var title = item?.Proto?.name ?? "";
            m.TextItemTitle.Value = title;
            m.ShowMainState.Value = true;
            ItemDescription(item);
            var description = m.TextItemDescription.Value;
            m.ShowTextItemTitle.Value = title.Length > 0;
            m.ShowDescriptionDoubleButton.Value = description.Length > 0;
            m.ShowUseInfo.Value = true;
            m.TextUseInfo.Value = m.Texts.item_widget_use_booster;
            // The shown number is one more than Health: a Health of 2 reads "3", and a missing
            // item reads "1".
            m.TextUseAmount.Value = Format("{0}", (item?.Health ?? 0) + 1);
        }
    }

    /// <summary>Shows what was taken away and offers it back while its cell stays free.</summary>
    private abstract class RollbackState(M2ItemInfoWidgetViewModel model) : State(model)
    {
        /// <summary>
        /// The removed item, held from Enter until a rollback succeeds; the board cell is no longer
        /// its source.
        /// </summary>
        private IM2Item? _taken;

        /// <summary>
        /// The button flag and the script are the two things in which the delete and sell rollbacks
        /// differ; Enter and Rollback are shared.
        /// </summary>
        protected abstract Property<bool> ShowAction { get; }

        protected abstract ConfTRELK Script { get; }

        public override void Enter(IM2Item? item)
        {
            _taken = item;
            base.Enter(item);
            // Set after the base Enter, which blanks the icon. A missing or empty item leaves it
            // blank.
            Model.Icon.Value = item is null || item.IsEmpty ? "" : M2Extensions.EnsureIcon(item);
            Model.ShowReloadState.Value = true;
            ShowAction.Value = true;
        }

        protected void Rollback()
        {
            // Forgotten only on success. If the cell is occupied the item is kept and a later
            // press can try again, while a press after a success finds null and cannot place it
            // twice.
            if (Model.RollbackInto(_taken, Script))
                _taken = null;
        }
    }

    private sealed class RollbackDeleteActionState(M2ItemInfoWidgetViewModel model) : RollbackState(model)
    {
        protected override Property<bool> ShowAction => Model.ShowDeleteRollbackAction;

        /// <summary>
        /// Read from the board's configuration when the button is pressed, not stored on entry.
        /// </summary>
        protected override ConfTRELK Script => Model.Board.Conf.rollback_delete_item_bhv;

        public override void RollbackDeleteItem() => Rollback();
    }

    private sealed class RollbackSellActionState(M2ItemInfoWidgetViewModel model) : RollbackState(model)
    {
        protected override Property<bool> ShowAction => Model.ShowSellRollbackAction;

        protected override ConfTRELK Script => Model.Board.Conf.rollback_sell_item_bhv;

        public override void RollbackSellItem() => Rollback();
    }

    /// <summary>
    /// Runs the script that puts an item back on the selected cell. Returns true only when the
    /// script was run, which tells the caller it may let go of the item.
    /// </summary>
    internal bool RollbackInto(IM2Item? item, ConfTRELK script)
    {
        if (SelectedPos.IsNone() || item is null || item.IsEmpty)
            return false;
        // Something else may have landed on the cell since the removal; restoring over it would
        // make two items claim one place.
        if (Board.FieldItem.At(EnumM2FieldLayer.Items, SelectedPos) is { IsEmpty: false })
            return false;
        M2Extensions.Execute(Board, script, item, SelectedPos);
        return true;
    }

    /// <summary>
    /// Lists the flags that State.Enter switches off. A new flag that a state turns on has to be
    /// added here too, or it stays visible on the panels entered afterwards.
    /// </summary>
    private IEnumerable<UIKit.Mvvm.Property<bool>> Flags() =>
        [
            ShowDeleteCooldown,
            ShowTextItemTitle,
            ShowDescription,
            ShowDescriptionWithoutInfo,
            ShowDescriptionSoloButton,
            ShowDescriptionDoubleButton,
            ShowDescriptionTripleButton,
            ShowMainState,
            ShowReloadState,
            ShowPinState,
            ShowPinAction,
            ShowSoloState,
            ShowDuoState,
            ShowDuoWithAdsState,
            ShowTripleState,
            ShowOpenAction,
            ShowDeleteAction,
            ShowSkipTimerAction,
            ShowSellAction,
            ShowDeleteRollbackAction,
            ShowSellRollbackAction,
            ShowAdsAction,
            ShowUseInfo,
        ];
}
