using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.Screen;
using Orvane.Game.UIComponents.Counters;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.M2;
using Orvane.UIKit.Tweens;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Lobby;

/// <summary>
/// The counters the fly-out brings on screen when rewards fly while none are shown: a top panel with energy, coins
/// and gems, a bottom panel with the way to the board. Each flight holds the overlay; it slides in a moment after
/// the first hold, stays while any remains, slides out a while after the last one and then closes its window. The
/// back key goes past it to the window the rewards fly over.
/// </summary>
public sealed class UILobbyCountersOverlayScreen : UIScreen, IUISelf, IPassesBackKey
{
    public const string ShowScenarioName = "Show";
    public const string HideScenarioName = "Hide";

    [Inject, NotCopied]
    private IUIWindowManager? _windowManager = null;

    [InjectOptional, NotCopied]
    private IM2ItemInventoryBox? _inventory = null;

    [InjectOptional, NotCopied]
    private ItemAmountWidgetRegistry? _widgetRegistry = null;

    public MergeButtonWidget? _mergeTargetLobby;
    public MergeButtonWidget? _mergeTargetM2;
    public ItemAmountWidget? _energyWidget;
    public ItemAmountWidget? _moneyWidget;
    public ItemAmountWidget? _crystalsWidget;
    public TweenScenarioPlayer? _tweenTopPanel;
    public TweenScenarioPlayer? _tweenBottomPanel;
    public float _showDelay;
    public float _hideDelay = 1f;

    [NotCopied]
    private readonly List<TweenScenarioPlayer> _tweens = [];

    [NotCopied]
    private ItemFlyTargetResolver? _itemFlyTargetResolver;

    [NotCopied]
    private UIWindowBase? _self;

    [NotCopied]
    private float _hideTime;

    [NotCopied]
    private float _hideTimer;

    [NotCopied]
    private float _showDelayTimer;

    [NotCopied]
    private float _hideDelayTimer;

    [NotCopied]
    private int _holdersCounter;

    [NotCopied]
    private bool _isShown;

    [NotCopied]
    private bool _isClosed;

    [NotCopied]
    private bool _isM2Field;

    // The board's counters, hidden while these show over the board, so the player reads one set of amounts.
    [NotCopied]
    private Node? _hiddenBoardCounters;

    public ItemFlyTargetResolver? ItemFlyTargetResolver => _itemFlyTargetResolver;

    public int Holders => _holdersCounter;

    public bool IsShown => _isShown;

    public bool IsClosed => _isClosed;

    public bool IsM2Field => _isM2Field;

    private float Now => (float)(World?.Time.Time ?? 0);

    protected override void OnCreated()
    {
        _itemFlyTargetResolver = GetComponent<ItemFlyTargetResolver>();
        foreach (var player in new[] { _tweenBottomPanel, _tweenTopPanel })
            if (player is not null)
                _tweens.Add(player);
        foreach (var player in _tweens)
            player.Node.SetActive(false);
        _hideTime = _tweens.Count == 0 ? 0 : _tweens.Max(p => p.DurationScenarioByName(HideScenarioName));
    }

    public void BindSelf(UIWindowBase self) => _self = self;

    public override void FinishInjection() => CheckM2Field();

    protected override void OnEnabled() => CheckM2Field();

    /// <summary>Shows these amounts, read when the overlay opened, until the flights bring the counters up to date.</summary>
    public void Setup(long energyAmount, long moneyAmount, long crystalsAmount)
    {
        _energyWidget?.SetOverrideAmount(energyAmount);
        _moneyWidget?.SetOverrideAmount(moneyAmount);
        _crystalsWidget?.SetOverrideAmount(crystalsAmount);
    }

    public void SetHolderState(bool isHold)
    {
        if (isHold)
        {
            if (_holdersCounter++ == 0)
                _showDelayTimer = Now + _showDelay;
            return;
        }
        if (_holdersCounter-- == 1)
            _hideDelayTimer = Now + _hideDelay;
        _widgetRegistry?.SyncAllWidgets();
        _inventory?.SyncProperty();
    }

    protected override void OnUpdate()
    {
        if (_isClosed)
            return;
        var now = Now;
        if (_isShown)
        {
            if (_holdersCounter <= 0 && now > _hideDelayTimer)
                Hide();
        }
        else if (_holdersCounter >= 1)
        {
            if (now > _showDelayTimer)
                Show();
        }
        else if (now > _hideTimer)
        {
            _isClosed = true;
            ShowBoardCounters();
            _self?.Close();
        }
    }

    protected override void OnDestroyed() => ShowBoardCounters();

    private void Show()
    {
        if (_isM2Field)
            HideBoardCounters();
        foreach (var player in _tweens)
        {
            if (player == _tweenBottomPanel && (_isM2Field || OverAnotherWindow()))
                continue;
            player.Node.SetActive(true);
            player.StopAllScenarios();
            player.PlayScenarioByName(ShowScenarioName);
        }
        _isShown = true;
    }

    private void Hide()
    {
        foreach (var player in _tweens)
        {
            if (!player.Node.ActiveSelf)
                continue;
            player.StopAllScenarios();
            player.PlayScenarioByName(HideScenarioName);
        }
        _isShown = false;
        _hideTimer = Now + _hideTime;
    }

    private void HideBoardCounters()
    {
        if (_hiddenBoardCounters is not null || BoardScreen()?.GetComponentInChildren<UIM2Hud>() is not { } hud)
            return;
        if (hud.Counters is not { ActiveSelf: true } counters)
            return;
        counters.SetActive(false);
        _hiddenBoardCounters = counters;
    }

    protected override void OnLateUpdate()
    {
        if (_hiddenBoardCounters is { IsDestroyed: false } counters)
            StandOver(counters);
        if (
            _isM2Field
            && _mergeTargetM2?.Node is { ActiveInHierarchy: true } box
            && BoardScreen()?.GetComponentInChildren<UIM2Hud>()?.InventoryBox is { ActiveInHierarchy: true } own
        )
            CentreOver(box, own);
    }

    // The board items' landing spot stands on the board's own box, wherever the board's screen has put it: beside a
    // wide board, or above a phone's home bar.
    private static void CentreOver(Node node, Node place)
    {
        if (
            node.GetComponent<RectTransform>()?.WorldRect is not { Height: > 0 } own
            || place.GetComponent<RectTransform>()?.WorldRect is not { Height: > 0 } target
        )
            return;
        var shift = target.Center - own.Center;
        if (shift.LengthSquared() > 1e-8f)
            node.Position += new System.Numerics.Vector3(shift, 0);
    }

    // The top panel takes the place and size of the board's counters it stands in for, each frame, as a window that
    // is resized moves them: beside a wide board they are smaller and left of it, and the rewards land where the
    // player reads the amounts.
    private void StandOver(Node counters)
    {
        if (
            _tweenTopPanel?.Node is not { ActiveInHierarchy: true } top
            || top.GetComponent<RectTransform>() is not { } panel
            || counters.GetComponent<RectTransform>()?.WorldRect is not { Height: > 0 } place
            || panel.WorldRect is not { Height: > 0 } own
        )
            return;
        if (MathF.Abs(place.Height - own.Height) > own.Height * 1e-4f)
        {
            var scale = top.LocalScale.X * place.Height / own.Height;
            top.LocalScale = new System.Numerics.Vector3(scale, scale, top.LocalScale.Z);
        }
        var shift = place.Center - panel.WorldRect.Center;
        if (shift.LengthSquared() > 1e-8f)
            top.Position += new System.Numerics.Vector3(shift, 0);
    }

    private void ShowBoardCounters()
    {
        if (_hiddenBoardCounters is { IsDestroyed: false } counters)
            counters.SetActive(true);
        _hiddenBoardCounters = null;
    }

    // A window stands between the town and these counters, the fair opened from the town for one: the way to the board
    // would rise over that window's own buttons, so only the top panel comes down.
    private bool OverAnotherWindow()
    {
        if (_windowManager is not UI ui)
            return false;
        foreach (var entry in ui.Windows)
            if (
                entry.Wnd != _self
                && entry.State != UIWindowState.Closing
                && entry.Wnd.HasVisuals()
                && entry.Wnd is not UIMainMenuWindow and not UIM2Window
            )
                return true;
        return false;
    }

    private UIM2Screen? BoardScreen() =>
        _windowManager?.Find(typeof(UIM2Window)) is UIM2Window { Screen: { IsDestroyed: false } screen }
            ? screen
            : null;

    private void CheckM2Field()
    {
        _isM2Field = BoardScreen() is { } screen && screen.Node.ActiveInHierarchy;
        _mergeTargetLobby?.Node.SetActive(!_isM2Field);
        _mergeTargetM2?.Node.SetActive(_isM2Field);
    }
}
