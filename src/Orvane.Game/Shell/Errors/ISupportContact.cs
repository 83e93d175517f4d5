namespace Orvane.Game.Shell.Errors;

/// <summary>Where the player writes to support from a screen that has failed; the support service answers it.</summary>
public interface ISupportContact
{
    /// <summary>Opens the support contact flow; <paramref name="onClose"/> runs when the support screen closes.</summary>
    void Contact(SupportPlacement placement, Action? onClose);
}

/// <summary>The screen a support contact starts from.</summary>
public enum SupportPlacement
{
    None = 0,
    SettingsWindow = 1,
    FatalErrorUI = 2,
}
