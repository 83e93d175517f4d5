using Orvane.Core;
using Orvane.Engine;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Views;

namespace Orvane.UIKit.Tooltips;

/// <summary>
/// Gives a UI element a tooltip whose content names its own template: a tap opens the bubble, a tap anywhere, any
/// scroll of the enclosing list, the timer or disabling the element closes it; a new show cancels one still loading.
/// </summary>
public sealed class TooltipView : ValueViewBase<ITooltipContent?>, IInjectionTarget
{
    public const string DEFAULT_TOOLTIP_CONFIG_PATH = "@ui_tooltips_base";

    [NotCopied]
    private readonly MergeTaggedLogger _logger = new("TooltipView", true);

    [InjectOptional, NotCopied]
    private UI? _ui = null;

    [InjectOptional, NotCopied]
    private IConfigs? _configs = null;

    [InjectOptional, NotCopied]
    private IFactory? _factory = null;

    public RectTransform? _containerParent;
    public bool _dontListentMouse;
    public bool _autoShowOnSetup;
    public NewTooltipContainer.EnumLayout _layout = NewTooltipContainer.EnumLayout.AUTO_TOP_BOT;
    public RectTransform? _autoLayoutLimitsByRect;
    public Node? _anchor;
    public float _autoHideTimer;

    [NotCopied]
    private ITooltipContent? _data;

    [NotCopied]
    private TooltipContainer? _container;

    [NotCopied]
    private bool _isScrollSubscribed;

    [NotCopied]
    private Button? _button;

    [NotCopied]
    private double _hideTime;

    [NotCopied]
    private bool _click;

    [NotCopied]
    private ITooltipSource? _tooltipPrefabsSource;

    [NotCopied]
    private CancellationTokenSource? _token;

    public bool HasData => _data is not null;

    public bool IsShown => _container is { IsDestroyed: false, Node.IsDestroyed: false };

    public TooltipContainer? Container => IsShown ? _container : null;

    public ITooltipSource TooltipPrefabsSource =>
        _tooltipPrefabsSource ??= new TooltipSourceBase(
            _configs?.Find<ProtoTooltipSource>(DEFAULT_TOOLTIP_CONFIG_PATH)
                ?? throw new InvalidOperationException("Invalid config: " + DEFAULT_TOOLTIP_CONFIG_PATH)
        );

    public void SetTooltipPrefabsSource(ITooltipSource source) => _tooltipPrefabsSource = source;

    public override void OnValueChanged(ITooltipContent? value)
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
        _hideTime = 0;
        _token?.Cancel();
        _token = null;
    }

    public async Task Show()
    {
        if (_data is null || World is not { } world)
            return;
        _token?.Cancel();
        var token = _token = new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken, token.Token);
        Node? go;
        try
        {
            go = await Orvane.Content.Assets.RequestAsync(
                TooltipPrefabsSource.GetContainerPath(),
                new Orvane.Content.Assets.Params(true, null),
                linked
            );
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (go is null || linked.IsCancellationRequested)
        {
            go?.Destroy();
            _logger.Debug("containerGo == null");
            return;
        }
        if (go.GetComponent<TooltipContainer>() is not { } container)
        {
            _logger.Debug("container == null");
            return;
        }
        _container = container;
        go.SetParent(_anchor ?? Node);
        var data = new TooltipContainer.TooltipContainerData(
            TooltipPrefabsSource.GetContentPath(_data),
            _data,
            _layout,
            _containerParent,
            _autoLayoutLimitsByRect,
            _ui?.Camera.Camera ?? world.Camera,
            _factory
        );
        try
        {
            await container.ShowContent(data, linked);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (!linked.IsCancellationRequested)
            _hideTime = _autoHideTimer > 0 ? world.Time.RealTimeSinceStart + _autoHideTimer : 0;
    }

    protected override void OnStarted()
    {
        _button = GetComponent<Button>();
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
        if (_isScrollSubscribed || Node.GetComponentInParent<ScrollView>(includeInactive: true) is not { } scroll)
            return;
        scroll.PositionChanged += OnParentScrollValueChanged;
        _isScrollSubscribed = true;
    }

    public void OnParentScrollValueChanged(System.Numerics.Vector2 offset)
    {
        _logger.Debug("OnParentScrollValueChanged->Close");
        Close();
    }

    protected override void OnLateUpdate()
    {
        if (!Enabled || World is not { } world)
        {
            _logger.Debug("!enabled");
            return;
        }
        var timerDue = _hideTime > 0 && _hideTime <= world.Time.RealTimeSinceStart;
        var released = world.Input.PointerReleasedThisFrame;
        if (!timerDue && (_dontListentMouse || _click || !released || !IsShown))
        {
            if (_click)
                Show().Forget();
            _click = false;
            return;
        }
        Close();
    }
}
