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

/// <summary>The board's item info: counts what the player holds and lets taps walk along the chains.</summary>
public sealed class M2ItemInfoPresenter(M2MergeRule mergeRule, IFactory factory, IM2FieldItemValueProvider? values)
    : IItemInfoWindowPresenter
{
    public void OpenBubble(IM2ItemBubble bubble, Action unlockCallback) =>
        ItemInfoOpening.Locked(
            bubble.GetChild(false) is { } child
                ? UIM2ItemInfoWindow.OpenAsync(mergeRule, child, factory, values, unlockCallback)
                : null,
            unlockCallback
        );

    public void OpenIce(IM2ItemIce ice, Action unlockCallback) =>
        ItemInfoOpening.Locked(UIM2BoosterInfoScreen.OpenIce(factory, mergeRule, ice, unlockCallback), unlockCallback);

    public void OpenBooster(IM2Item item) => UIM2BoosterInfoScreen.Open(factory, item).Forget();

    public void OpenUltraModeModifier(M2UltraModeModifier modifier)
    {
        if (modifier.ImprovedItem.Proto is { } improved)
            UIM2ItemInfoWindow.OpenAsync(mergeRule, improved, factory, null, null).Forget();
    }

    public void OpenChest(IM2Item item) =>
        UIM2ItemInfoWindow.OpenAsync(mergeRule, item, factory, values, null).Forget();

    public void OpenPendingChoiceChest(IM2Item item) =>
        UIM2PendingChoiceChestInfoScreen.OpenAsync(mergeRule, item, factory, null).Forget();

    public void OpenDefault(IM2Item item) =>
        UIM2ItemInfoWindow.OpenAsync(mergeRule, item, factory, values, null).Forget();
}

/// <summary>The item info of event windows and reward tips: chests in the short form, and no walking along chains.</summary>
public sealed class ActivityItemInfoPresenter(
    M2MergeRule mergeRule,
    IFactory factory,
    IM2FieldItemValueProvider? values
) : IItemInfoWindowPresenter
{
    public void OpenBubble(IM2ItemBubble bubble, Action unlockCallback) =>
        ItemInfoOpening.Locked(
            bubble.GetChild(false) is { } child
                ? UIM2ItemInfoWindow.OpenAsync(mergeRule, child, factory, null, unlockCallback)
                : null,
            unlockCallback
        );

    public void OpenIce(IM2ItemIce ice, Action unlockCallback) =>
        ItemInfoOpening.Locked(UIM2BoosterInfoScreen.OpenIce(factory, mergeRule, ice, unlockCallback), unlockCallback);

    public void OpenBooster(IM2Item item) => UIM2BoosterInfoScreen.Open(factory, item).Forget();

    public void OpenUltraModeModifier(M2UltraModeModifier modifier)
    {
        if (modifier.ImprovedItem.Proto is { } improved)
            UIM2ItemInfoWindow.OpenAsync(mergeRule, improved, factory, null, null).Forget();
    }

    public void OpenChest(IM2Item item) =>
        UIM2ItemInfoWindow.OpenShortAsync(mergeRule, item, factory, null, null).Forget();

    public void OpenPendingChoiceChest(IM2Item item) =>
        UIM2PendingChoiceChestInfoScreen.OpenAsync(mergeRule, item, factory, null).Forget();

    public void OpenDefault(IM2Item item) =>
        UIM2ItemInfoWindow.OpenNotSelectableAsync(mergeRule, item, factory, values, null).Forget();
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
