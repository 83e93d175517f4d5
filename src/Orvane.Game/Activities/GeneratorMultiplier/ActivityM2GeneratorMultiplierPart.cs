using Orvane.Core;
using Orvane.Game.Board.Modes;
using Orvane.M2;
using Orvane.Schema;
using Orvane.UIKit.Popups;

namespace Orvane.Game.Activities.GeneratorMultiplier;

/// <summary>
/// The generator multiplier event: the board's multiplier setting shown as four flags to its icon and windows,
/// switched through the board's own setting, with the notice window configured for each mode.
/// </summary>
[ActivityPart(typeof(ProtoActivityM2GeneratorMultiplier))]
public sealed class ActivityM2GeneratorMultiplierPart : IActivityPart, IM2GeneratorMultiplierPart, IDisposable
{
    private readonly M2GeneratorMultiplierMode _mode;
    private readonly ProtoActivityM2GeneratorMultiplier _proto;

    public ActivityM2GeneratorMultiplierPart(
        IActivity activity,
        M2GeneratorMultiplierMode mode,
        UIScheduler scheduler,
        IFactory factory,
        ProtoActivityM2GeneratorMultiplier proto
    )
    {
        Activity = activity;
        _mode = mode;
        UiScheduler = scheduler;
        _proto = proto;
        _mode.OnUnlockedNewMode += OnUnlockedNewMode;
        _mode.OnChangedMode += Sync;
    }

    public IActivity Activity { get; }

    public bool IsActiveX1Mode { get; private set; }
    public bool IsActiveX2Mode { get; private set; }
    public bool IsActiveX4Mode { get; private set; }
    public bool IsActiveX8Mode { get; private set; }

    public string X1Name => "x1";
    public string X2Name => "x2";
    public string X4Name => "x4";
    public string X8Name => "x8";

    public EnumM2GeneratorMode CurrentMode => _mode.GetMode();

    public bool IsAvailableSelectionMode => _mode.IsAvailableSelectionMode();

    public UIScheduler? UiScheduler { get; }

    public event Action? OnChangeVisibility;

    /// <summary>The part of the running multiplier event, or none while it does not run.</summary>
    public static ActivityM2GeneratorMultiplierPart? Find(IFactory? factory) =>
        factory
            ?.Find<IActivityManager>()
            ?.FindRunningActivityByType(EnumActivityType.M2_GENERATOR_MULTIPLIER)
            ?.FindImplementation<ActivityM2GeneratorMultiplierPart>();

    public void Setup() => Sync();

    public void Tick() { }

    public void NextMode() => _mode.NextMode();

    public void SetMode(EnumM2GeneratorMode mode) => _mode.SetMode(mode);

    public uint GetPlate() =>
        IsActiveX2Mode ? _proto.plate_x2
        : IsActiveX4Mode ? _proto.plate_x4
        : IsActiveX8Mode ? _proto.plate_x8
        : _proto.plate_x1;

    public void Sync()
    {
        var mode = CurrentMode;
        IsActiveX1Mode = mode == EnumM2GeneratorMode.x1;
        IsActiveX2Mode = mode == EnumM2GeneratorMode.x2;
        IsActiveX4Mode = mode == EnumM2GeneratorMode.x4;
        IsActiveX8Mode = mode == EnumM2GeneratorMode.x8;
        OnChangeVisibility?.Invoke();
    }

    // A new mode changes nothing shown until the player picks it.
    private void OnUnlockedNewMode() { }

    public void Dispose()
    {
        _mode.OnUnlockedNewMode -= OnUnlockedNewMode;
        _mode.OnChangedMode -= Sync;
    }
}
