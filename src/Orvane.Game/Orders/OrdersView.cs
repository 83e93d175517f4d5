/*
 * Keeps a card on the strip for each order it is told of and animates deliveries. Create builds
 * the view, subscribes it to the manager's events and adds cards for the orders already there.
 * From then on the events drive it: NewItemView adds to the card dictionary, Sync refreshes and
 * sorts, Remove takes out. A tap goes back to the manager through the callback each card is given,
 * and OnDestroyed ends the subscriptions.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Game.Board;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>The strip of order cards across the top of the board screen; a tap on a ready card delivers it.</summary>
public sealed class OrdersView : Component
{
    public const string StripTemplate = "orders/order_strip";
    public const string CardTemplate = "orders/order_card";
    private const float FlySeconds = 0.35f;

    private readonly Dictionary<Order, OrderCardView> _cards = [];
    /// <summary>
    /// Create fills this and the fields below right after AddComponent, so a view has to be made
    /// through Create.
    /// </summary>
    private OrdersManager _manager = null!;
    private IM2Animator _animator = null!;
    private IBoardSounds? _sounds;
    private IConfigs _configs = null!;
    private Func<string, Sprite?> _sprites = _ => null;
    private Node _content = null!;

    public OrdersManager Manager => _manager;

    public IReadOnlyDictionary<Order, OrderCardView> Cards => _cards;

    /// <summary>Builds the strip under the board screen and shows the manager's orders.</summary>
    public static OrdersView Create(
        Node screen,
        OrdersManager manager,
        IM2Animator animator,
        IBoardSounds? sounds,
        IConfigs configs,
        Func<string, Sprite?> sprites
    )
    {
        var strip = screen.World!.Assets.Instantiate(StripTemplate, screen);
        var view = strip.AddComponent<OrdersView>();
        view._manager = manager;
        view._animator = animator;
        view._sounds = sounds;
        view._configs = configs;
        view._sprites = sprites;
        // A template without a "Cards" child still works: the cards then go straight into the
        // strip.
        view._content = strip.Find("Cards") ?? strip;
        manager.OrderStarted += view.NewItemView;
        manager.OrderCompleted += view.Remove;
        manager.ProgressChanged += view.Sync;
        manager.OnCompleteOrder += view.FlyToCard;
        foreach (var order in manager.Orders)
            view.NewItemView(order);
        // Ticks last, with the handlers and first cards in place, so any event the tick raises
        // finds the view ready.
        manager.Tick();
        return view;
    }

    public OrderCardView? Find(Order order) => _cards.GetValueOrDefault(order);

    protected override void OnDestroyed()
    {
        _manager.OrderStarted -= NewItemView;
        _manager.OrderCompleted -= Remove;
        _manager.ProgressChanged -= Sync;
        _manager.OnCompleteOrder -= FlyToCard;
    }

    /// <summary>The delivered items leave their cells and shrink into the card that asked for them.</summary>
    private void FlyToCard(Order order, IReadOnlyList<M2Pos> cells)
    {
        _sounds?.Play("reward");
        var views = _animator.StartMoveFromField(cells);
        // The card's centre is read once, before the flight, so the items need no living card to
        // land on. Without a card the cells are deleted here, since no flight will destroy their
        // nodes.
        if (Find(order)?.Node.GetComponent<RectTransform>() is not { } card)
        {
            foreach (var cell in cells)
                _animator.Delete(cell);
            return;
        }
        var target = new Vector3(card.WorldRect.Center, 0);
        var delay = 0f;
        foreach (var view in views.OfType<M2ItemViewModel>())
        {
            if (view.ViewObject is { IsDestroyed: false } node)
                Fly(node, target, delay);
            // The delay grows even past a skipped node, so each item keeps its slot: the third
            // starts at 0.12 s and lands at 0.47 s.
            delay += 0.06f;
        }
    }

    private void Fly(Node node, Vector3 target, float delay)
    {
        var from = node.Position;
        var scale = node.LocalScale;
        var sequence = new Sequence();
        sequence.AppendInterval(delay);
        sequence.Append(new ValueTween<float>(0f, 1f, FlySeconds, float.Lerp, t =>
            {
                // InBack dips below 0 early on and Vector3.Lerp does not clamp, so the item backs
                // away and swells slightly before it flies in. Taking its own Z into the target
                // keeps its depth unchanged.
                node.Position = Vector3.Lerp(from, target with { Z = from.Z }, t);
                node.LocalScale = Vector3.Lerp(scale, scale * 0.4f, t);
            }).SetEase(Ease.InBack).SetLink(node));
        sequence.AppendCallback(() => node.Destroy());
        sequence.SetLink(node);
        World!.Tweens.Play(sequence);
    }

    private void NewItemView(Order order)
    {
        // Create's loop and OrderStarted may both name an order; the second call must not add
        // another card.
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
        // False sorts before true, hence the negation. With order 1 waiting and orders 2 and 3
        // ready, indexes 0, 1, 2 go to 2, 3, 1.
        var index = 0;
        foreach (var card in _cards.Values.OrderBy(c => !c.Order.IsReady).ThenBy(c => c.Order.Id))
            card.Node.SiblingIndex = index++;
    }

    private void Remove(Order order)
    {
        // The entry goes first, so a repeated call finds nothing, and a node that is already
        // destroyed is left alone.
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
        // A missing character or slot is accepted quietly, but a known character whose prefab has
        // no template throws.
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
