using Orvane.Engine;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>The strip of order cards across the top of the board screen; a tap on a ready card delivers it.</summary>
public sealed class OrdersView : Component
{
    public const string StripTemplate = "orders/order_strip";
    public const string CardTemplate = "orders/order_card";

    private readonly Dictionary<Order, OrderCardView> _cards = [];
    private OrdersManager _manager = null!;
    private IConfigs _configs = null!;
    private Func<string, Sprite?> _sprites = _ => null;
    private Node _content = null!;

    public OrdersManager Manager => _manager;

    public IReadOnlyDictionary<Order, OrderCardView> Cards => _cards;

    /// <summary>Builds the strip under the board screen and shows the manager's orders.</summary>
    public static OrdersView Create(Node screen, OrdersManager manager, IConfigs configs, Func<string, Sprite?> sprites)
    {
        var strip = screen.World!.Assets.Instantiate(StripTemplate, screen);
        var view = strip.AddComponent<OrdersView>();
        view._manager = manager;
        view._configs = configs;
        view._sprites = sprites;
        view._content = strip.Find("Cards") ?? strip;
        manager.OrderStarted += view.NewItemView;
        manager.OrderCompleted += view.Remove;
        manager.ProgressChanged += view.Sync;
        foreach (var order in manager.Orders)
            view.NewItemView(order);
        manager.Tick();
        return view;
    }

    public OrderCardView? Find(Order order) => _cards.GetValueOrDefault(order);

    protected override void OnUpdate() => _manager.Tick();

    protected override void OnDestroyed()
    {
        _manager.OrderStarted -= NewItemView;
        _manager.OrderCompleted -= Remove;
        _manager.ProgressChanged -= Sync;
    }

    private void NewItemView(Order order)
    {
        if (_cards.ContainsKey(order))
            return;
        var node = World!.Assets.Instantiate(CardTemplate, _content);
        var card = node.AddComponent<OrderCardView>();
        card.Setup(order, ItemIcon, () => _manager.Complete(order));
        ShowPortrait(order, node);
        _cards[order] = card;
    }

    private void Sync(IReadOnlyList<Order> orders)
    {
        foreach (var order in orders)
            Find(order)?.Sync();
        Arrange();
    }

    /// <summary>Ready cards come first, so the one to tap is always in sight; otherwise oldest first.</summary>
    private void Arrange()
    {
        var index = 0;
        foreach (var card in _cards.Values.OrderBy(c => !c.Order.IsReady).ThenBy(c => c.Order.Id))
            card.Node.SiblingIndex = index++;
    }

    private void Remove(Order order)
    {
        if (_cards.Remove(order, out var card) && !card.IsDestroyed)
            card.Node.Destroy();
    }

    private Sprite? ItemIcon(uint item) =>
        _configs.Find<ProtoM2Item>(item) is { } proto && proto.GetIcon() is { Length: > 0 } icon
            ? _sprites(icon)
            : null;

    /// <summary>Puts the asking character's portrait in the card; an order without a character keeps the frame.</summary>
    private void ShowPortrait(Order order, Node card)
    {
        if (
            _configs.Find<ProtoCharacter>(order.CharacterId) is not { } character
            || card.Find("Portrait") is not { } slot
        )
            return;
        if (World!.Assets.Template(character.m2_prefab) is not { } template)
            throw new InvalidOperationException(
                $"Invalid template {character.m2_prefab} of character {character.strid}"
            );
        template.Instantiate(slot);
    }
}
