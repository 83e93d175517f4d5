using Orvane.Game.Sounds;

namespace Orvane.Game.Board.Sounds;

/// <summary>Plays one of the board's named sounds.</summary>
public interface IBoardSounds
{
    void Play(string name);
}

/// <summary>
/// Plays the board's named sounds, or a sound by its path, through the sound service; a name with no sound plays
/// nothing.
/// </summary>
public sealed class BoardSounds(ISoundProvider sound) : IBoardSounds
{
    /// <summary>Which shipped sound answers each board event.</summary>
    private static readonly Dictionary<string, string> Names = new(StringComparer.Ordinal)
    {
        ["select"] = "sounds/common/tap",
        ["pick"] = "sounds/common/tap",
        ["spawn_from_generator"] = "sounds/common/tap",
        ["merge"] = "sounds/common/merge",
        ["hit"] = "sounds/common/deny",
        ["sell"] = "sounds/common/coin",
        ["reward"] = "sounds/common/reward",
        ["order_ready"] = "sounds/common/coin",
    };

    public void Play(string name)
    {
        var path = Names.GetValueOrDefault(name, name);
        if (path.Length > 0)
            sound.PlayOnceAt(path, default);
    }
}
