using Orvane.Engine;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tweens;

namespace Orvane.Game.UIComponents.Rewards;

/// <summary>A one-shot effect played where a reward is claimed: it starts for an icon and count and lasts its own time.</summary>
public interface IClaimRewardVfx
{
    float GetDurationSeconds();

    void Play(string icon, string count);
}

/// <summary>A burst of the template's emitters, started anew each time it is played (a pooled copy too), for a set time.</summary>
public sealed class ParticleClaimRewardVfx : Component, IClaimRewardVfx
{
    public float duration;

    public float GetDurationSeconds() => duration;

    public void Play(string icon, string count)
    {
        foreach (var emitter in Node.GetComponentsInChildren<ParticleEmitter>())
            emitter.Play();
    }
}

/// <summary>A badge with the reward's icon and count, moved by one of its tween scenarios.</summary>
public sealed class TweenClaimRewardVfx : ModelHolder<TweenClaimRewardVfx>, IClaimRewardVfx, IViewModel
{
    public Property<string> Icon { get; } = new();
    public Property<string> CounterText { get; } = new();

    public TweenScenarioPlayer? tweenScenarioPlayer;
    public string scenarioName = "";

    public float GetDurationSeconds() => tweenScenarioPlayer?.DurationScenarioByName(scenarioName) ?? 0;

    public void Play(string icon, string count)
    {
        Icon.Value = icon;
        CounterText.Value = count;
        SetViewModel(this, false);
        tweenScenarioPlayer?.PlayScenarioByName(scenarioName);
    }
}
