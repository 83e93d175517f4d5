using Orvane.Core;
using Orvane.Engine;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board;

/// <summary>
/// Explains a board item in the window that fits its kind: a bubble or ice shows what it holds (and stays shut
/// while the window is open), anything else shows its own chain and drops.
/// </summary>
public sealed class ItemInfoPresenter(IFactory factory, IM2FieldItemValueProvider values) : IItemInfoPresenter
{
    public void ShowItemInfoWindow(IM2Item item)
    {
        if (M2Extensions.GetComponent<IM2ItemBubble>(item) is { } bubble)
        {
            if (factory.Find<IBoardTutorialSwitches>()?.BubbleFreeSkip == true)
                return;
            bubble.SetIsLocked(true);
            OpenLocked(bubble.GetChild(false), () => bubble.SetIsLocked(false));
            return;
        }
        if (M2Extensions.GetComponent<IM2ItemIce>(item) is { } ice)
        {
            ice.IsLocked = true;
            OpenLocked(ice.GetChild(false), () => ice.IsLocked = false);
            return;
        }
        UIM2ItemInfoWindow.OpenAsync(factory, item, values, null).Forget();
    }

    /// <summary>Opens the window for what a locked item holds; the lock ends when the window closes or cannot open.</summary>
    private void OpenLocked(ProtoM2Item? child, Action unlock)
    {
        if (child is null)
        {
            unlock();
            return;
        }
        OpenAsync().Forget();

        async Task OpenAsync()
        {
            try
            {
                if (await UIM2ItemInfoWindow.OpenAsync(factory, child, values, unlock) is null)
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
