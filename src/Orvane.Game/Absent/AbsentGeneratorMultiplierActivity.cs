/*
 * Adapts the board's multiplier mode to the interface that the live event would offer. Changes go
 * one way round: NextMode and SetMode pass to the mode object, its change event runs Sync, and
 * Sync refreshes the four flags and then notifies listeners. The flags are therefore a copy of the
 * last synced mode, while CurrentMode asks the mode object each time.
 */
using Orvane.Game.Board.Modes;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Popups;

namespace Orvane.Game.Absent;

/// <summary>
/// The generator multiplier's live event is not part of this build. In its place the board's own setting is shown and
/// changed directly, and each mode's notice is the window record named after it.
/// </summary>
public sealed class AbsentGeneratorMultiplierActivity : IM2GeneratorMultiplierPart, IDisposable
{
    public const string PlatePrefix = "@windows/m2/generator_multiplier_plate_";

    private readonly M2GeneratorMultiplierMode _mode;

    public AbsentGeneratorMultiplierActivity(M2GeneratorMultiplierMode mode, UIScheduler? scheduler)
    {
        _mode = mode;
        UiScheduler = scheduler;
        _mode.OnChangedMode += Sync;
        // Fills the flags from the present mode, since the change event reports only later
        // changes.
        Sync();
    }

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

    public void NextMode() => _mode.NextMode();

    public void SetMode(EnumM2GeneratorMode mode) => _mode.SetMode(mode);

    /// <summary>
    /// Builds the record path from the flags and hashes it to a numeric id: in x4 mode it is the
    /// prefix followed by "x4". With none of the x2, x4 and x8 flags set, the x1 plate is used.
    /// </summary>
    public uint GetPlate() =>
        ConfigHash.NumericId(
            PlatePrefix
                + (
                    IsActiveX2Mode ? "x2"
                    : IsActiveX4Mode ? "x4"
                    : IsActiveX8Mode ? "x8"
                    : "x1"
                )
        );

    private void Sync()
    {
        var mode = CurrentMode;
        IsActiveX1Mode = mode == EnumM2GeneratorMode.x1;
        IsActiveX2Mode = mode == EnumM2GeneratorMode.x2;
        IsActiveX4Mode = mode == EnumM2GeneratorMode.x4;
        IsActiveX8Mode = mode == EnumM2GeneratorMode.x8;
        // Raised last, so that listeners reading the flags already see the new mode.
        OnChangeVisibility?.Invoke();
    }

    /// <summary>
    /// Without this the mode object would keep this one referenced and go on calling Sync.
    /// </summary>
    public void Dispose() => _mode.OnChangedMode -= Sync;
}
