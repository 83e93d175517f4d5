using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Schema;
using Orvane.UIKit.Views;
using Orvane.UIKit.Widgets;
using Orvane.UIKit.Windows;

namespace Orvane.UIKit.Tooltips;

/// <summary>
/// Gives a UI element its tooltip: a tap opens a bubble beside it for the bound content; a tap anywhere, a scroll
/// drag, the timer or disabling the element closes it. A new show or a close supersedes a show still loading.
/// </summary>
/// <remarks>Every tooltip anchor is this one; <see cref="TooltipView"/> only takes contents that name their own
/// template and closes on any scroll.</remarks>
public class NewTooltipView : ValueViewBase<INewTooltipContent?>, IInjectionTarget
{
    [NotCopied]
    private readonly MergeTaggedLogger _logger = new("TooltipView", true);

    [InjectOptional, NotCopied]
    private UI? _ui = null;

    [InjectOptional, NotCopied]
    protected IFactory? _factory = null;

    [InjectOptional, NotCopied]
    private ISoundProvider? _sounds = null;

    public RectTransform? _containerParent;
    public bool _dontListentMouse;
    public bool _autoShowOnSetup;
    public NewTooltipContainer.EnumLayout _layout = NewTooltipContainer.EnumLayout.AUTO_TOP_BOT;
    public RectTransform? _autoLayoutLimitsByRect;
    public float _arrowNormalizedPosition = 0.5f;
    public Node? _anchor;
    public float _autoHideTimer;
    public bool _hideWithScroll = true;

    /// <summary>The content template the bubble is filled with.</summary>
    public Node? _content;

    [NotCopied]
    private INewTooltipContent? _data;

    [NotCopied]
    private NewTooltipContainer? _container;

    [NotCopied]
    private bool _isScrollSubscribed;

    [NotCopied]
    private Button? _button;

    [NotCopied]
    private ScrollView? _scrollRect;

    [NotCopied]
    private double _hideTime;

    // The frame the bubble came up in: the release of the tap that opened it must not close it.
    [NotCopied]
    private int _shownFrame = -1;

    [NotCopied]
    private bool _click;

    [NotCopied]
    private CancellationToken _cancellationToken;

    [NotCopied]
    private CancellationTokenSource? _pendingShow;

    public bool HasData => _data is not null;

    public bool IsShown => _container is { IsDestroyed: false, Node.IsDestroyed: false };

    public NewTooltipContainer? Container => IsShown ? _container : null;

    /// <summary>The content being shown or to show; null when none.</summary>
    protected INewTooltipContent? Data => _data;

    /// <summary>Whether a close also drops a tap not yet served.</summary>
    protected virtual bool CloseDropsPendingTap => true;

    public override void OnValueChanged(INewTooltipContent? value)
    {
        _data = value;
        if (!_autoShowOnSetup)
            return;
        Close();
        Show().Forget();
    }

    public void OnButtonClick()
    {
        if (Enabled && !_click && !IsShown)
            _click = true;
    }

    public void Close()
    {
        _logger.Debug("Close");
        if (IsShown)
            _container!.Close();
        _container = null;
        if (CloseDropsPendingTap)
            _click = false;
        _hideTime = 0;
        CancelPendingShow();
    }

    /// <summary>Loads the bubble and shows the current content in it; a later show or a close cancels this one.</summary>
    public async Task Show()
    {
        if (_data is null || !CanShow || World is not { } world)
            return;
        CancelPendingShow();
        var show = _pendingShow = CancellationTokenSource.CreateLinkedTokenSource(_cancellationToken);
        try
        {
            Node? go;
            try
            {
                go = await Assets.RequestAsync(BubblePath(), new Assets.Params(true, null), show);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            if (_cancellationToken.IsCancellationRequested || show.IsCancellationRequested)
            {
                // Superseded while loading: the bubble is nobody's, so it must not stay on screen.
                go?.Destroy();
                return;
            }
            if (go is null)
            {
                _logger.Debug("containerGo == null");
                return;
            }
            PrepareBubble(go);
            if (BubbleOf(go) is not { } container)
            {
                _logger.Debug("container == null");
                return;
            }
            go.SetParent(_anchor ?? Node);
            container.SortAbove(Node);
            _container = container;
            _shownFrame = world.Time.Frame;
            await Fill(container, _ui?.Camera.Camera ?? world.Camera, show);
            if (!show.IsCancellationRequested)
                _hideTime = _autoHideTimer > 0 ? world.Time.RealTimeSinceStart + _autoHideTimer : 0;
        }
        finally
        {
            if (_pendingShow == show)
                _pendingShow = null;
            show.Dispose();
        }
    }

    /// <summary>Whether a show can start at all; the common bubble needs the container for its record.</summary>
    protected virtual bool CanShow => _factory is not null;

    /// <summary>The bubble template's name.</summary>
    protected virtual string BubblePath() => _factory!.Get<ProtoTooltipSource>().new_container_prefab;

    /// <summary>Readies a fresh bubble before its container is looked up.</summary>
    protected virtual void PrepareBubble(Node bubble) => _factory!.InjectRecursive(bubble);

    protected virtual NewTooltipContainer? BubbleOf(Node bubble) => bubble.GetComponent<NewTooltipContainer>();

    /// <summary>Puts the content into the bubble; the bubble places itself a frame later.</summary>
    protected virtual Task Fill(NewTooltipContainer container, Camera? camera, CancellationTokenSource show)
    {
        var proto = _factory!.Get<ProtoTooltipSource>();
        container.ShowContent(
            new NewTooltipContainer.TooltipContainerData(
                _content,
                _data,
                _layout,
                _containerParent ?? OutsideScrollMask(),
                _autoLayoutLimitsByRect,
                camera,
                _factory,
                proto,
                _arrowNormalizedPosition
            ),
            _sounds
        );
        return Task.CompletedTask;
    }

    // A bubble opened from a row of a masked scroll list stands beside the list, or the mask would cut it off.
    private RectTransform? OutsideScrollMask() =>
        _scrollRect is { IsDestroyed: false } scroll && scroll.GetComponent<Mask>() is not null
            ? scroll.Node.Parent?.GetComponent<RectTransform>()
            : null;

    private void CancelPendingShow()
    {
        _pendingShow?.Cancel();
        _pendingShow = null;
    }

    protected override void OnStarted()
    {
        _button = GetComponent<Button>();
        _cancellationToken = DestroyToken;
        if (!_dontListentMouse && _button is not null && IsActiveAndEnabled)
        {
            _button.Clicked -= OnButtonClick;
            _button.Clicked += OnButtonClick;
        }
        FindScroll();
    }

    protected override void OnEnabled()
    {
        if (!_dontListentMouse && _button is not null)
            _button.Clicked += OnButtonClick;
    }

    protected override void OnDisabled()
    {
        if (_button is not null)
            _button.Clicked -= OnButtonClick;
        Close();
    }

    protected override void OnParentChanged() => FindScroll();

    private void FindScroll()
    {
        _scrollRect = Node.GetComponentInParent<ScrollView>(includeInactive: true);
        if (_scrollRect is null || _isScrollSubscribed)
            return;
        _scrollRect.PositionChanged += OnParentScrollValueChanged;
        _isScrollSubscribed = true;
    }

    public void OnParentScrollValueChanged(System.Numerics.Vector2 offset)
    {
        if (!ScrollCloses())
            return;
        _logger.Debug("OnParentScrollValueChanged->Close");
        Close();
    }

    /// <summary>A scroll closes an open bubble only while the pointer drags it, so a scroll made by code leaves it.</summary>
    protected virtual bool ScrollCloses() => IsShown && _hideWithScroll && World?.Input.PointerHeld == true;

    /// <summary>The end-of-frame step: serve a pending tap by showing, or close on a release, the timer or nothing shown.</summary>
    protected override void OnLateUpdate()
    {
        // A disabled anchor waits quietly: it runs every frame, so a line here would be written every frame.
        if (!Enabled || World is not { } world)
            return;
        var timerDue = _hideTime > 0 && _hideTime <= world.Time.RealTimeSinceStart;
        var released = world.Input.PointerReleasedThisFrame && _shownFrame != world.Time.Frame;
        if (!timerDue && (_dontListentMouse || _click || !released || !IsShown))
        {
            if (_click)
            {
                _logger.Debug($"Show frame {world.Time.Frame}");
                Show().Forget();
            }
            _click = false;
            return;
        }
        _logger.Debug(
            $"Close timer {timerDue} dontListen {_dontListentMouse} click {_click} released {released} frame {world.Time.Frame}"
        );
        Close();
    }
}
