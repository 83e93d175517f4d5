using Orvane.Schema;

namespace Orvane.Game.Story.Cutscenes;

/// <summary>The cutscene player as the story services use it: play one, and name the one the lobby shows.</summary>
public interface ICutscenePlayer
{
    bool IsPlaying { get; }

    ProtoCutscene? CurrentProtoCutscene { get; }

    event Action? OnCutsceneBegin;

    event Action? OnCutsceneFinish;

    /// <summary>Plays a cutscene; the callback runs once it has played to its end. Id 0 completes at once.</summary>
    Task Play(uint cutsceneId, Action? onComplete);

    void SetCutscene(ProtoCutscene cutscene);
}
