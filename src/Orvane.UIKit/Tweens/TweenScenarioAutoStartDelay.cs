/*
 * Sets a deadline on each enable and, in the first update at or past it, asks the player on the
 * same node to play the named scenario.
 */
using Orvane.Engine;

namespace Orvane.UIKit.Tweens;

/// <summary>Plays one scenario of the player beside it a short time after every enable.</summary>
[Requires(typeof(TweenScenarioPlayer))]
public sealed class TweenScenarioAutoStartDelay : Component
{
    public string _scenarioName = "Open";
    public float _autostartDelay = 0.1f;
    public float _additionalInitializationDelay;

    [NotCopied]
    private TweenScenarioPlayer? _tweenScenarioPlayer;

    /// <summary>
    /// World time to play at; zero means nothing is pending.
    /// </summary>
    [NotCopied]
    private double _timer;

    protected override void OnCreated() => _tweenScenarioPlayer = GetComponent<TweenScenarioPlayer>();

    protected override void OnEnabled() =>
        _timer = (World?.Time.Time ?? 0) + _autostartDelay + _additionalInitializationDelay;

    protected override void OnUpdate()
    {
        if (_timer <= 0 || World is not { } world || world.Time.Time < _timer)
            return;
        // Cleared first, so the scenario plays once per enable.
        _timer = 0;
        _tweenScenarioPlayer?.PlayScenarioByName(_scenarioName);
    }
}
