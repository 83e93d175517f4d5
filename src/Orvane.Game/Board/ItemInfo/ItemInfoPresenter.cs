using Orvane.Core;
using Orvane.Game.Board.ItemWidget;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board.ItemInfo;

/// <summary>
/// Explains a board item in the window that fits its kind: the first handler that knows the item's kind opens its
/// window through the presenter of the place the item is shown in.
/// </summary>
public sealed class ItemInfoPresenter : IItemInfoPresenter
{
    private readonly IItemInfoWindowPresenter _presenter;
    private readonly IItemInfoHandler[] _handlers;

    public ItemInfoPresenter(IFactory factory, IItemInfoWindowPresenter presenter)
    {
        _presenter = presenter;
        _handlers =
        [
            new BubbleHandler(factory),
            new IceHandler(),
            new BoosterHandler(),
            new UltraModeModifierHandler(),
            new PendingChoiceChestHandler(),
            new ChestHandler(),
            new DefaultHandler(),
        ];
    }

    public void ShowItemInfoWindow(IM2Item item)
    {
        foreach (var handler in _handlers)
            if (handler.TryHandle(item, _presenter))
                return;
    }
}

/// <summary>One kind of board item the item info knows how to explain.</summary>
public interface IItemInfoHandler
{
    bool TryHandle(IM2Item item, IItemInfoWindowPresenter presenter);
}

/// <summary>A bubble shows what bursting it gives, and does not pop while that is on screen.</summary>
public sealed class BubbleHandler(IFactory factory) : IItemInfoHandler
{
    public bool TryHandle(IM2Item item, IItemInfoWindowPresenter presenter)
    {
        if (M2Extensions.GetComponent<IM2ItemBubble>(item) is not { } bubble)
            return false;
        // The lesson on bubbles pops this one for free; no window stands in its way.
        if (factory.Find<IBoardTutorialSwitches>()?.BubbleFreeSkip == true)
            return true;
        bubble.SetIsLocked(true);
        presenter.OpenBubble(bubble, () => bubble.SetIsLocked(false));
        return true;
    }
}

/// <summary>Ice shows what it holds, and does not melt while that is on screen.</summary>
public sealed class IceHandler : IItemInfoHandler
{
    public bool TryHandle(IM2Item item, IItemInfoWindowPresenter presenter)
    {
        if (M2Extensions.GetComponent<IM2ItemIce>(item) is not { } ice)
            return false;
        ice.IsLocked = true;
        presenter.OpenIce(ice, () => ice.IsLocked = false);
        return true;
    }
}

public sealed class BoosterHandler : IItemInfoHandler
{
    public bool TryHandle(IM2Item item, IItemInfoWindowPresenter presenter)
    {
        if (M2Extensions.GetComponent<IM2Booster>(item) is null)
            return false;
        presenter.OpenBooster(item);
        return true;
    }
}

/// <summary>A generator lifted by the ultra mode explains the generator it acts as.</summary>
public sealed class UltraModeModifierHandler : IItemInfoHandler
{
    public bool TryHandle(IM2Item item, IItemInfoWindowPresenter presenter)
    {
        if (M2Extensions.GetComponent<M2UltraModeModifier>(item) is not { } modifier)
            return false;
        presenter.OpenUltraModeModifier(modifier);
        return true;
    }
}

public sealed class PendingChoiceChestHandler : IItemInfoHandler
{
    public bool TryHandle(IM2Item item, IItemInfoWindowPresenter presenter)
    {
        if (item.Proto is not ProtoM2ItemPendingChoiceChest)
            return false;
        presenter.OpenPendingChoiceChest(item);
        return true;
    }
}

public sealed class ChestHandler : IItemInfoHandler
{
    public bool TryHandle(IM2Item item, IItemInfoWindowPresenter presenter)
    {
        if (item.Proto is not ProtoM2ItemChest)
            return false;
        presenter.OpenChest(item);
        return true;
    }
}

public sealed class DefaultHandler : IItemInfoHandler
{
    public bool TryHandle(IM2Item item, IItemInfoWindowPresenter presenter)
    {
        presenter.OpenDefault(item);
        return true;
    }
}
