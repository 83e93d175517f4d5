using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.Story;

/// <summary>
/// The cover over a location: follows the cutscene player's fade while one runs, and story clips drive it directly.
/// It sits on an always-active object because it switches its sprite's object off when clear.
/// </summary>
public sealed class LocationFade : Component, IInjectionTarget
{
    public SpriteRenderer? Cover;

    [NotCopied]
    public float CurrentFade;

    [InjectOptional]
    private ICutscenePlayerInfo? _player = null;

    public void BeforeInjection() { }

    public void FinishInjection() { }

    protected override void OnUpdate()
    {
        if (_player is { } player && player.InFade)
            CurrentFade = player.GetFade();
        ManualUpdate();
    }

    public void ManualUpdate()
    {
        if (Cover is null)
            return;
        var shown = CurrentFade > 0.001f;
        if (Cover.Node.ActiveSelf != shown)
            Cover.Node.SetActive(shown);
        Cover.Alpha = Math.Clamp(CurrentFade, 0, 1);
    }
}

/// <summary>What the location's camera and cover read from the cutscene player every frame.</summary>
public interface ICutscenePlayerInfo
{
    bool IsPlaying { get; }

    bool InFade { get; }

    float GetFade();
}
