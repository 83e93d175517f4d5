using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.ItemInfo;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.SuperDrop;

/// <summary>The drop screen of a claimed stage: its parcel falls, the rewards drop, the screen closes by itself.</summary>
public sealed class UISuperDropRewardScreen
    : ModelHolder<UISuperDropRewardScreen>,
        IViewModel,
        IInjectionTarget,
        IUISelf
{
    [InjectOptional, NotCopied]
    private ConfUIWindowLocalization? _texts = null;

    /// <summary>Seconds after the screen opens at which the rewards fly.</summary>
    public float TimeToDropSeconds = 0.6f;

    /// <summary>Seconds after which the screen closes by itself; 0 or less for never.</summary>
    public float _timeToAutoCloseSeconds = 2f;

    [NotCopied]
    private double _autoCloseTime;

    [NotCopied]
    private UIWindowBase? _self;

    public Property<string> TextTitle { get; } = new() { Value = "" };
    public Property<int> StageIndex { get; } = new();

    public void BindSelf(UIWindowBase self) => _self = self;

    public void BeforeInjection() { }

    public void FinishInjection()
    {
        TextTitle.Value = _texts?.title ?? "";
        SetViewModel(this, false);
    }

    public void Setup(int stageIndex) => StageIndex.Value = stageIndex;

    protected override void OnEnabled() => TryStartTimer();

    public void TryStartTimer()
    {
        if (_timeToAutoCloseSeconds > 0 && Node.World is { } world)
            _autoCloseTime = world.Time.Time + _timeToAutoCloseSeconds;
    }

    protected override void OnUpdate()
    {
        if (_autoCloseTime <= 0 || Node.World is not { } world || world.Time.Time < _autoCloseTime)
            return;
        _autoCloseTime = 0;
        _self?.Close();
    }
}
