/*
 * Starts, times and stops the scenarios of one node. PlayScenario takes an input block if one is
 * wanted, then RunItem starts the tracks of each live item. A scenario that does not loop also
 * gets two delay tweens, one releasing the input and one ending the play, while a looping one runs
 * until it is stopped. Enabling the component plays the autostart scenarios once OnCreated has
 * run; disabling or destroying it stops them all.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Widgets;

namespace Orvane.UIKit.Tweens;

/// <summary>Plays a node's designer-made scenarios: autostart ones on enable, others by name for game code.</summary>
/// <remarks>Each track becomes one running sequence recorded in its scenario, so that a stop can complete it at once.</remarks>
public sealed partial class TweenScenarioPlayer : Component, IInjectionTarget
{
    public List<Scenario> scenarios = [];

    [InjectOptional, NotCopied]
    private ISoundProvider? _soundProvider = null;

    [InjectOptional, NotCopied]
    private IScenarioWindowHost? _windowHost = null;

    [NotCopied]
    private bool _init;

    [NotCopied]
    private bool _isBreak;

    [NotCopied]
    private CancellationToken _destroyToken;

    /// <summary>Set while the player is disabled or destroyed; delayed actions do nothing then.</summary>
    public bool IsBreak => _isBreak;

    /// <summary>
    /// The scenario is returned even when PlayScenario declined to start it, so a result that is
    /// not null does not prove a new start.
    /// </summary>
    public Scenario? PlayScenarioByName(string name)
    {
        var scenario = Find(name);
        if (scenario is null)
        {
            Log.Warn("[TweenScenarioPlayer] Scenario '" + name + "' not found");
            return null;
        }
        PlayScenario(scenario);
        return scenario;
    }

    public void PlayScenario(Scenario? scenario)
    {
        // A scenario already playing carries on and is not restarted.
        if (scenario is null || scenario.IsPlaying)
            return;
        // TweenRunner uses the world without a null test, so this check must come before anything
        // is started.
        if ((World ?? World.Current) is null)
        {
            Log.Warn("[TweenScenarioPlayer] Scenario '" + scenario.name + "' needs a running world");
            return;
        }
        var block = WantsInputBlock(scenario) ? WindowHost.BlockInput() : null;
        scenario.Play();
        var cycles = scenario.loop ? -1 : 0;
        foreach (var item in scenario.items)
            if (item is not null && !Node.IsGone(item.target))
                RunItem(scenario, item, cycles);
        // A loop has no end to wait for. No block is lost here, as WantsInputBlock refuses looping
        // scenarios.
        if (scenario.loop)
            return;
        AddTweenDisableInput(scenario, block);
        AddTweenScenarioSkip(scenario);
    }

    public void StopScenario(Scenario? scenario) => scenario?.StopScenario();

    public void StopScenarioByName(string name) => Find(name)?.StopScenario();

    public void StopAllScenarios()
    {
        // Iterates over a copy, so a change to the list during a stop does not break the loop.
        foreach (var scenario in scenarios.ToArray())
            scenario.StopScenario();
    }

    public float DurationScenarioByName(string name)
    {
        var scenario = Find(name);
        if (scenario is null)
            Log.Warn("[TweenScenarioPlayer] Scenario '" + name + "' not found");
        // An unknown name gives a warning and a duration of 0.
        return GetScenarioDuration(scenario);
    }

    /// <summary>The longest delay + duration of any track; a scenario of instant tracks still takes 0.01 s.</summary>
    public static float GetScenarioDuration(Scenario? scenario)
    {
        if (scenario is null)
            return 0;
        var result = 0f;
        foreach (var item in scenario.items)
        foreach (var track in item?.tracks ?? [])
            if (track is not null)
                result = Math.Max(result, track.delay + track.duration);
        // The maximum starts at 0, so this test catches a zero result. Delay 0.2 with duration 0.5
        // and delay 1 with duration 0 give 1; postDelay is not counted.
        return MathF.Abs(result) < MathF.Max(0.000001f * MathF.Abs(result), float.Epsilon * 8) ? 0.01f : result;
    }

    protected override void OnCreated()
    {
        _init = true;
        _destroyToken = DestroyToken;
    }

    protected override void OnEnabled()
    {
        // Cleared before the autostart below, so that actions started there do not see a disabled
        // player.
        _isBreak = false;
        if (!_init)
            return;
        foreach (var scenario in scenarios.ToArray())
            if (scenario.autostart && !scenario.IsPlaying)
                PlayScenario(scenario);
    }

    protected override void OnDisabled()
    {
        // Set before stopping, so that actions set off by the stop already find IsBreak true.
        _isBreak = true;
        if (_init)
            StopAllScenarios();
    }

    protected override void OnDestroyed()
    {
        _isBreak = true;
        StopAllScenarios();
    }

    /// <summary>
    /// With duplicate names the first in the list wins; case matters.
    /// </summary>
    private Scenario? Find(string name) => scenarios.Find(s => string.Equals(s.name, name, StringComparison.Ordinal));

    /// <summary>
    /// Loops are excluded because the tween that releases the input is added only for scenarios
    /// that end.
    /// </summary>
    private bool WantsInputBlock(Scenario scenario) =>
        !scenario.loop && scenario.autostart && WindowHost.IsWindowRoot(Node);

    private IScenarioWindowHost WindowHost => _windowHost ?? WindowLayerHost.Instance;

    private void RunItem(Scenario scenario, ScenarioItem item, int cycles)
    {
        // The Euler angles are read once per item, and the array is shared by its rotation tracks.
        var data = new RunData(0, HasRotationTrack(item) ? EulerOf(item.target!) : null);
        var skeletal = 0;
        foreach (var track in item.tracks)
        {
            if (track is null)
                continue;
            if (track.type == EnumTrackType.Custom)
                DetectCustomType(track);
            // Counts skeletal tracks alone: two of them with an alpha track between get 0 and 1.
            if (track.type == EnumTrackType.SkeletalAnimation)
                data = data with { SkeletalTrackIndex = skeletal++ };
            try
            {
                RunTrack(scenario, item, track, cycles, data);
            }
            catch (Exception e)
            {
                // One broken track must not keep the others, the input release or the end of play from starting.
                Log.Error($"[TweenScenarioPlayer] track {track.type} of '{item.name}' failed: {e.Message}");
            }
        }
    }

    private static bool HasRotationTrack(ScenarioItem item) =>
        item.tracks.Exists(t =>
            t?.type is EnumTrackType.RotationX or EnumTrackType.RotationY or EnumTrackType.RotationZ
        );

    private static float[] EulerOf(Node node)
    {
        var angles = node.LocalEulerAngles;
        return [angles.X, angles.Y, angles.Z];
    }

    private void AddTweenDisableInput(Scenario scenario, IDisposable? block)
    {
        if (block is null)
            return;
        // A TweenBlockInput on the node sets its own hold time; otherwise input stays blocked for
        // the scenario's length.
        var hold = GetComponent<TweenBlockInput>() is { } fixedHold
            ? fixedHold.InputUnlockTime
            : GetScenarioDuration(scenario);
        var tween = TweenRunner.Delay(hold);
        // Recorded in the scenario so that a stop reaches this tween too, because its completion
        // is what releases the input.
        scenario.AddMainTween(tween);
        tween.OnComplete(() =>
        {
            scenario.RemoveMainTween(tween);
            block.Dispose();
        });
    }

    private void AddTweenScenarioSkip(Scenario scenario)
    {
        var tween = TweenRunner.Delay(GetScenarioDuration(scenario));
        scenario.AddMainTween(tween);
        // Declared outside the condition so the completion handler can dispose of it; it stays
        // null when the scenario cannot be skipped.
        TweenScenarioSkip? skip = null;
        if (scenario.CanSkip)
        {
            skip = Node.GetOrAddComponent<TweenScenarioSkip>();
            skip.Init(scenario.StopScenario);
        }
        // Reaching the full duration ends the play, then drops this tween and the skip handler, so
        // a skip cannot outlast its scenario.
        tween.OnComplete(() =>
        {
            scenario.Stop();
            scenario.RemoveMainTween(tween);
            skip?.Dispose();
        });
    }

    /// <summary>
    /// Valid only with a world present, which PlayScenario checks before it starts any track.
    /// </summary>
    private Orvane.Engine.Tweens TweenRunner => (World ?? World.Current)!.Tweens;
}
