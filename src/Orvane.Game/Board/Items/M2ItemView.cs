using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.Animation;

namespace Orvane.Game.Board.Items;

/// <summary>
/// Shows one cell's item: its icon sprite, dimmed while it waits to be opened; follows its view model. Unbound, it
/// keeps its last look, so a view on its way out still shows what it was.
/// </summary>
public sealed class M2ItemView : Component
{
    private M2ItemViewModel? _model;
    private Func<string, Sprite?> _sprites = _ => null;

    public SpriteRenderer Icon { get; private set; } = null!;

    /// <summary>Drawn over the icon when the item is held in something, such as ice.</summary>
    public SpriteRenderer Cover { get; private set; } = null!;

    /// <summary>The tick in the corner of an item an open order asks for.</summary>
    public SpriteRenderer Requested { get; private set; } = null!;

    /// <summary>The bar under a generator that is resting, filling up as its cooldown runs out.</summary>
    public Node CooldownBar { get; private set; } = null!;

    private SpriteRenderer _cooldownFill = null!;

    /// <summary>The time left of a wait in numbers, over the bar; none when the timer template is missing.</summary>
    public Text? Timer { get; private set; }

    private Node? _timerNode;
    private long _timerShown = -1;

    /// <summary>The timer template, laid out so that this many of its units span one cell.</summary>
    public const string TimerTemplate = "board/item_timer";
    public const float TimerUnitsPerCell = 200f;

    /// <summary>The visual part that animations scale and shake, so the node itself can keep its cell position.</summary>
    public Node Visual { get; private set; } = null!;

    public M2ItemViewModel? Model => _model;

    /// <summary>The root of a wrapper's view, whose animator holds the wrapper's own animations and life time.</summary>
    public const string WrapperTemplate = "board/item_wrapper";

    /// <summary>
    /// Builds an item view node: its view-model holder and item animator on the root, and a visual child holding the
    /// icon, which the animator's parameters drive. A root template, when given and found, makes the root, and an
    /// item animator it carries is the view's.
    /// </summary>
    public static M2ItemView Create(
        Node parent,
        Func<string, Sprite?> sprites,
        float cellSize,
        Func<string, Template?>? templates = null,
        string? rootTemplate = null
    )
    {
        var node = Root(parent, templates, rootTemplate);
        var visual = new Node("visual", node);
        var icon = new Node("icon", visual).AddComponent<SpriteRenderer>();
        icon.SortingLayer = "M2Game";
        icon.SortingOrder = 10;
        // A skin may nudge its art off the cell's centre, so a picture drawn off-centre still sits in its cell.
        icon.Node.AddComponent<M2ItemViewIconOffsetController>();
        var view = node.AddComponent<M2ItemView>();
        view.Cover = new Node("cover", visual).AddComponent<SpriteRenderer>();
        view.Cover.SortingLayer = "M2Game";
        view.Cover.SortingOrder = 11;
        view.Requested = Badge(visual, "requested", sprites("board/requested"), cellSize * 0.34f, 12);
        view.Requested.Node.LocalPosition = new Vector3(cellSize * 0.32f, -cellSize * 0.32f, 0);
        view.CooldownBar = new Node("cooldown", visual);
        view.CooldownBar.LocalPosition = new Vector3(0, -cellSize * 0.42f, 0);
        Badge(view.CooldownBar, "back", sprites("board/cooldown_back"), cellSize * 0.8f, 12);
        view._cooldownFill = Badge(view.CooldownBar, "fill", sprites("board/cooldown_fill"), cellSize * 0.8f, 13);
        if (templates?.Invoke(TimerTemplate) is { } timer)
        {
            var timerNode = timer.Instantiate(visual);
            timerNode.LocalPosition = new Vector3(0, -cellSize * 0.26f, 0);
            timerNode.LocalScale = new Vector3(cellSize / TimerUnitsPerCell, cellSize / TimerUnitsPerCell, 1);
            timerNode.SetActive(false);
            view._timerNode = timerNode;
            view.Timer = timerNode.GetComponentInChildren<Text>(includeInactive: true);
        }
        view.Icon = icon;
        view.Visual = visual;
        node.AddComponent<M2ItemViewModelHolder>();
        (node.GetComponent<M2ItemAnimator>() ?? node.AddComponent<M2ItemAnimator>())._target = visual;
        view._sprites = sprites;
        view.CellSize = cellSize;
        return view;
    }

    public float CellSize { get; private set; } = 1f;

    private static Node Root(Node parent, Func<string, Template?>? templates, string? rootTemplate)
    {
        if (rootTemplate is not null && templates?.Invoke(rootTemplate) is { } template)
            return template.Instantiate(parent);
        var node = new Node("item");
        node.SetParent(parent);
        return node;
    }

    private static SpriteRenderer Badge(Node parent, string name, Sprite? sprite, float width, int order)
    {
        var badge = new Node(name, parent).AddComponent<SpriteRenderer>();
        badge.Sprite = sprite;
        badge.SortingLayer = "M2Game";
        badge.SortingOrder = order;
        var size = sprite is null ? 0 : sprite.WorldSize.X;
        var scale = size > 0 ? width / size : 1f;
        badge.Node.LocalScale = new Vector3(scale, scale, 1);
        badge.Node.SetActive(false);
        return badge;
    }

    public void Bind(M2ItemViewModel? model)
    {
        if (_model is not null)
        {
            _model.Icon.OnValueChanged -= Refresh;
            _model.IsNeedToOpened.OnValueChanged -= Refresh;
            _model.Cover.OnValueChanged -= Refresh;
            _model.IsRequested.OnValueChanged -= RefreshMarks;
            _model.ShowProgress.OnValueChanged -= RefreshMarks;
            _model.Progress.OnValueChanged -= RefreshMarks;
        }
        _model = model;
        if (model is not null)
        {
            model.SetViewObject(Node);
            model.Icon.OnValueChanged += Refresh;
            model.IsNeedToOpened.OnValueChanged += Refresh;
            model.Cover.OnValueChanged += Refresh;
            model.IsRequested.OnValueChanged += RefreshMarks;
            model.ShowProgress.OnValueChanged += RefreshMarks;
            model.Progress.OnValueChanged += RefreshMarks;
            Refresh();
            RefreshMarks();
        }
    }

    private void Refresh()
    {
        var sprite = _model is { } m && !string.IsNullOrEmpty(m.Icon.Value) ? _sprites(m.Icon.Value) : null;
        Icon.Sprite = sprite;
        Icon.Color = _model is { IsNeedToOpened.Value: true } ? new Color(0.75f, 0.75f, 0.8f, 1f) : Color.White;
        FitToCell(Icon, sprite);
        var cover = _model is { } c && !string.IsNullOrEmpty(c.Cover.Value) ? _sprites(c.Cover.Value) : null;
        Cover.Sprite = cover;
        FitToCell(Cover, cover);
    }

    /// <summary>How much of its cell an item's art takes: a little less than all, so neighbours never touch and the
    /// last column keeps inside the board.</summary>
    public const float ArtShare = 0.96f;

    // Items fill their cell, whatever size their art was drawn at, and no more.
    private void FitToCell(SpriteRenderer renderer, Sprite? sprite)
    {
        if (sprite is null)
            return;
        var size = MathF.Max(sprite.WorldSize.X, sprite.WorldSize.Y);
        var scale = size > 0 ? CellSize * ArtShare / size : 1f;
        renderer.Node.LocalScale = new Vector3(scale, scale, 1);
    }

    private void RefreshMarks()
    {
        if (_model is not { } model)
            return;
        Requested.Node.SetActive(model.IsRequested.Value && Requested.Sprite is not null);
        var resting = model.ShowProgress.Value && _cooldownFill.Sprite is not null;
        CooldownBar.SetActive(resting);
        foreach (var part in CooldownBar.Children)
            part.SetActive(resting);
        ShowTimer(model.ShowProgress.Value ? model.Progress.Value.Item2 : -1);
        if (!resting)
            return;
        // The fill grows from the bar's left end as the rest runs out.
        var done = Math.Clamp(model.Progress.Value.Item1, 0f, 1f);
        var full = CellSize * 0.8f;
        var scale = _cooldownFill.Sprite!.WorldSize.X > 0 ? full / _cooldownFill.Sprite.WorldSize.X : 1f;
        _cooldownFill.Node.LocalScale = new Vector3(scale * done, scale, 1);
        _cooldownFill.Node.LocalPosition = new Vector3(-full * (1 - done) / 2, 0, 0);
    }

    // The text changes once a second, however often the cell is synced. Only time still to run shows: a copy of a
    // waiting cell (a view leaving its cell, a duplicate) carries no time left and is never synced again, so it would
    // otherwise stand frozen at zero.
    private void ShowTimer(float secondsLeft)
    {
        if (_timerNode is null || Timer is null)
            return;
        var visible = secondsLeft > 0;
        if (_timerNode.ActiveSelf != visible)
            _timerNode.SetActive(visible);
        if (!visible)
        {
            _timerShown = -1;
            return;
        }
        var whole = (long)MathF.Ceiling(secondsLeft);
        if (whole == _timerShown)
            return;
        _timerShown = whole;
        // Written as characters, so that a cell counting down makes no string each second.
        Span<char> clock = stackalloc char[DateTimeExtensions.TimerTextCapacity];
        if (whole <= 86400 && DateTimeExtensions.TryFormatTimer(clock, whole, false, out var length))
            Timer.SetChars(clock[..length]);
        else
            Timer.Value = DateTimeExtensions.ToTimerText(whole, false);
    }

    protected override void OnDestroyed() => Bind(null);
}

/// <summary>Moves an item's icon by its skin's offset; it sits inside the item view.</summary>
public sealed class M2ItemViewIconOffsetController : Component
{
    [NotCopied]
    private Node? _transform;

    public void ApplyOffset(Orvane.Schema.ConfM2ItemSkinIconOffset offset)
    {
        _transform ??= Node;
        _transform.LocalPosition = _transform.LocalPosition with { X = offset.x, Y = offset.y };
    }
}
