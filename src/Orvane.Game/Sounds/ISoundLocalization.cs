namespace Orvane.Game.Sounds;

/// <summary>An optional hook that swaps an asset name for a language-specific one.</summary>
public interface ISoundLocalization
{
    /// <summary>The localised asset name, or null for none.</summary>
    string? LocalizePrefab(string name);

    bool NeedToLocalization();
}
