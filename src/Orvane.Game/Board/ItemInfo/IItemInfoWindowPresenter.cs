using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.Boosters;
using Orvane.Game.Board.Popups;
using Orvane.M2;

namespace Orvane.Game.Board.ItemInfo;

/// <summary>Opens the window for each kind of item the item info dispatch knows; on the board and in event windows.</summary>
public interface IItemInfoWindowPresenter
{
    /// <summary>The unlock runs when the window closes, or at once when none opens.</summary>
    void OpenBubble(IM2ItemBubble bubble, Action unlockCallback);

    /// <summary>The unlock runs when the window closes, or at once when none opens.</summary>
    void OpenIce(IM2ItemIce ice, Action unlockCallback);

    void OpenBooster(IM2Item item);

    void OpenUltraModeModifier(M2UltraModeModifier modifier);

    void OpenChest(IM2Item item);

    void OpenPendingChoiceChest(IM2Item item);

    void OpenDefault(IM2Item item);
}

/// <summary>
/// What the board's item info and the event windows' share: bubbles, ice, boosters, modifiers and choice chests open
/// alike; each says how chests and plain items open and what a bubble's content counts.
/// </summary>
public abstract class ItemInfoPresenterBase(M2MergeRule mergeRule, IFactory factory, IM2FieldItemValueProvider? values)
    : IItemInfoWindowPresenter
{
    protected M2MergeRule MergeRule { get; } = mergeRule;

    protected IFactory Factory { get; } = factory;

    protected IM2FieldItemValueProvider? Values { get; } = values;

    /// <summary>The counts the window of a bubble's content shows, if any.</summary>
    protected abstract IM2FieldItemValueProvider? BubbleValues { get; }

    public void OpenBubble(IM2ItemBubble bubble, Action unlockCallback) =>
        ItemInfoOpening.Locked(
            bubble.GetChild(false) is { } child
                ? UIM2ItemInfoWindow.OpenAsync(MergeRule, child, Factory, BubbleValues, unlockCallback)
                : null,
            unlockCallback
        );

    public void OpenIce(IM2ItemIce ice, Action unlockCallback) =>
        ItemInfoOpening.Locked(UIM2BoosterInfoScreen.OpenIce(Factory, MergeRule, ice, unlockCallback), unlockCallback);

    public void OpenBooster(IM2Item item) => UIM2BoosterInfoScreen.Open(Factory, item).Forget();

    public void OpenUltraModeModifier(M2UltraModeModifier modifier)
    {
        if (modifier.ImprovedItem.Proto is { } improved)
            UIM2ItemInfoWindow.OpenAsync(MergeRule, improved, Factory, null, null).Forget();
    }

    public void OpenPendingChoiceChest(IM2Item item) =>
        UIM2PendingChoiceChestInfoScreen.OpenAsync(MergeRule, item, Factory, null).Forget();

    public abstract void OpenChest(IM2Item item);

    public abstract void OpenDefault(IM2Item item);
}

/// <summary>The board's item info: counts what the player holds and lets taps walk along the chains.</summary>
public sealed class M2ItemInfoPresenter(M2MergeRule mergeRule, IFactory factory, IM2FieldItemValueProvider? values)
    : ItemInfoPresenterBase(mergeRule, factory, values)
{
    protected override IM2FieldItemValueProvider? BubbleValues => Values;

    public override void OpenChest(IM2Item item) =>
        UIM2ItemInfoWindow.OpenAsync(MergeRule, item, Factory, Values, null).Forget();

    public override void OpenDefault(IM2Item item) =>
        UIM2ItemInfoWindow.OpenAsync(MergeRule, item, Factory, Values, null).Forget();
}

/// <summary>The item info of event windows and reward tips: chests in the short form, and no walking along chains.</summary>
public sealed class ActivityItemInfoPresenter(
    M2MergeRule mergeRule,
    IFactory factory,
    IM2FieldItemValueProvider? values
) : ItemInfoPresenterBase(mergeRule, factory, values)
{
    protected override IM2FieldItemValueProvider? BubbleValues => null;

    public override void OpenChest(IM2Item item) =>
        UIM2ItemInfoWindow.OpenShortAsync(MergeRule, item, Factory, null, null).Forget();

    public override void OpenDefault(IM2Item item) =>
        UIM2ItemInfoWindow.OpenNotSelectableAsync(MergeRule, item, Factory, Values, null).Forget();
}

/// <summary>Opens a window for a locked bubble or ice so that the lock never outlives it.</summary>
internal static class ItemInfoOpening
{
    /// <summary>Unlocks at once when no window came (none to open, one already open, or a failure).</summary>
    public static void Locked<T>(Task<T?>? opening, Action unlock)
        where T : class
    {
        if (opening is null)
        {
            unlock();
            return;
        }
        WaitAsync().Forget();

        async Task WaitAsync()
        {
            try
            {
                if (await opening is null)
                    unlock();
            }
            catch
            {
                unlock();
                throw;
            }
        }
    }
}
