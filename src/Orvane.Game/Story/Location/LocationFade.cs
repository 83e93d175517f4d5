using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.Story.Location;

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
    private ICutscenePlayerInfo? _playerInfo = null;

    [NotCopied]
    private Color _origin;

    [NotCopied]
    private Color _full;

    [NotCopied]
    private bool _inPlayerFadeState;

    public void BeforeInjection() { }

    public void FinishInjection() { }

    protected override void OnStarted()
    {
        CurrentFade = _playerInfo?.GetFade() ?? 0;
        _inPlayerFadeState = _playerInfo?.InFade ?? false;
        var color = Cover?.Color ?? Color.Black;
        _origin = color.WithAlpha(0);
        _full = color.WithAlpha(1);
        UpdateSpriteColor();
    }

    protected override void OnUpdate()
    {
        if (IsPlayerFade())
            UpdateSpriteColor();
    }

    /// <summary>Shows <see cref="CurrentFade"/> as a story clip set it, unless the cutscene's own fade is running.</summary>
    public void ManualUpdate()
    {
        if (!IsPlayerFade())
            UpdateSpriteColor();
    }

    // Answers true once more on the frame after the cutscene's fade ended, so its final value is shown.
    private bool IsPlayerFade()
    {
        if (_playerInfo is not { } player || (!player.InFade && !_inPlayerFadeState))
            return false;
        _inPlayerFadeState = player.InFade;
        CurrentFade = player.GetFade();
        return true;
    }

    private void UpdateSpriteColor()
    {
        if (Cover is null)
            return;
        var t = Math.Clamp(CurrentFade, 0, 1);
        // Taken at start; a cover drawn before that keeps its own colour.
        if (_full.A > 0)
            Cover.Color = Color.Lerp(_origin, _full, t);
        else
            Cover.Alpha = t;
        var node = Cover.Node;
        if (node.ActiveSelf && CurrentFade == 0)
            node.SetActive(false);
        else if (!node.ActiveSelf && CurrentFade > 0)
            node.SetActive(true);
    }
}

/// <summary>What the location's camera and cover read from the cutscene player every frame.</summary>
public interface ICutscenePlayerInfo
{
    bool IsPlaying { get; }

    bool InFade { get; }

    float GetFade();
}
