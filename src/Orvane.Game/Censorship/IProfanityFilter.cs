namespace Orvane.Game.Censorship;

/// <summary>Checks and masks text a player typed, such as a nickname.</summary>
public interface IProfanityFilter
{
    /// <summary>Prepares the filter; a second call does nothing.</summary>
    void Init();

    /// <summary>The text with every match masked.</summary>
    string Censor(string? text);

    bool HasCensoredWord(string? text);
}
