using Orvane.Core;
using Orvane.Schema;
using Orvane.UIKit.Popups;

namespace Orvane.Game.Board.Modes;

/// <summary>
/// What the multiplier's icon and windows read and change: the current setting as four flags, the names of the four
/// modes, the next mode, and the notice window that tells of a new setting.
/// </summary>
public interface IM2GeneratorMultiplierPart
{
    /// <summary>The running generator power event's part, if one runs.</summary>
    static IM2GeneratorMultiplierPart? Running(IFactory? factory) =>
        factory
            ?.Find<Activities.IActivityManager>()
            ?.FindRunningActivityByType(EnumActivityType.M2_GENERATOR_MULTIPLIER)
            ?.FindImplementation<IM2GeneratorMultiplierPart>();

    bool IsActiveX1Mode { get; }
    bool IsActiveX2Mode { get; }
    bool IsActiveX4Mode { get; }
    bool IsActiveX8Mode { get; }

    string X1Name { get; }
    string X2Name { get; }
    string X4Name { get; }
    string X8Name { get; }

    EnumM2GeneratorMode CurrentMode { get; }

    /// <summary>True once a multiplier above x1 is open to the player.</summary>
    bool IsAvailableSelectionMode { get; }

    /// <summary>The popup queue, held while the selection panel is open; none when the game has none.</summary>
    UIScheduler? UiScheduler { get; }

    /// <summary>Raised after the flags were read again, on every change of the setting.</summary>
    event Action? OnChangeVisibility;

    void NextMode();

    void SetMode(EnumM2GeneratorMode mode);

    /// <summary>The window record id of the notice for the current setting.</summary>
    uint GetPlate();
}
