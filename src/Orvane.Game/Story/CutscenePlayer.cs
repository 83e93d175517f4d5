/*
 * Runs a cutscene as nested async calls: Play looks it up by id, DoPlay holds the playing flag and
 * camera lock, DoPlayCutscene adds the delays and events, and DoPlaySequence sets the location and
 * awaits each step in turn. A cutscene that names a next one continues into it within the same
 * run. Cancellation is checked between stages and surfaces as an exception, which skips the finish
 * event and the completion callback. Dispose cancels the runs started through Play.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Shell.States;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Story;

/// <summary>
/// Plays the story's cutscenes: switches to the lobby if needed, covers a change of location with a fade, plays the
/// steps (dialogs, comics, story clips) one after another, and puts a location into the state a cutscene begins in.
/// </summary>
public sealed partial class CutscenePlayer : ICutscenePlayer, ICutscenePlayerInfo, IDisposable
{
    private readonly IFactory _factory;
    private readonly IConfigs _configs;
    private readonly LocationManager _locationManager;
    private readonly StoryClipPlayer _storyClipPlayer;
    private readonly ConfCutsceneGlovalSettings _globalConf;
    /// <summary>
    /// Its token goes to runs started by Play; a direct caller of DoPlay supplies its own.
    /// </summary>
    private readonly CancellationTokenSource _cancellationTokenSource = new();
    private readonly Curve _defaultFadeCurve = Curve.SmoothStep();
    private ProtoCutscene? _currentProtoCutscene;
    private bool _isPlaying;
    private bool _inFade;
    private float _fade;

    public CutscenePlayer(
        IFactory factory,
        IConfigs configs,
        LocationManager locationManager,
        StoryClipPlayer storyClipPlayer
    )
    {
        _factory = factory;
        _configs = configs;
        _locationManager = locationManager;
        _storyClipPlayer = storyClipPlayer;
        _globalConf = factory.Get<ConfCutsceneGlovalSettings>();
    }

    public event Action? OnCutsceneBegin;

    public event Action? OnCutsceneFinish;

    public bool IsPlaying => _isPlaying;

    public bool InFade => _inFade;

    public float GetFade() => _fade;

    public ProtoCutscene? CurrentProtoCutscene => _currentProtoCutscene;

    public void SetCutscene(ProtoCutscene cutscene) => _currentProtoCutscene = cutscene;

    public LocationManager Locations => _locationManager;

    public async Task Play(uint cutsceneId, Action? onComplete)
    {
        // Id 0 means no cutscene: nothing plays and onComplete is not called.
        if (cutsceneId == 0)
            return;
        var cutscene = _configs.Get<ProtoCutscene>(cutsceneId);
        await DoPlay(cutscene, _cancellationTokenSource.Token, onComplete);
    }

    /// <summary>The playing flag and the camera lock are released however the play ends, a failure included.</summary>
    public async Task DoPlay(ProtoCutscene cutscene, CancellationToken token, Action? onComplete)
    {
        _isPlaying = true;
        LocationFocus.ManualControl = true;
        try
        {
            await DoPlayCutscene(cutscene, token, onComplete);
        }
        finally
        {
            LocationFocus.ManualControl = false;
            // After a cancellation IsPlaying stays true; only the camera lock is released.
            if (!token.IsCancellationRequested)
                _isPlaying = false;
        }
    }

    public async Task DoPlayCutscene(ProtoCutscene cutscene, CancellationToken token, Action? onComplete)
    {
        OnCutsceneBegin?.Invoke();
        _currentProtoCutscene = cutscene;
        // Outside the lobby this delay is skipped, as DoPlaySequence still has to enter the lobby.
        if (InLobby())
            await Frames.DelayMilliseconds(_globalConf.delay_before_play_ms, token);
        token.ThrowIfCancellationRequested();
        await DoPlaySequence(cutscene, token);
        token.ThrowIfCancellationRequested();
        await Frames.DelayMilliseconds(_globalConf.delay_after_play_ms, token);
        token.ThrowIfCancellationRequested();
        // Reached only when every stage ended without an exception. Listeners and then onComplete
        // run while IsPlaying is still true, because DoPlay clears it after this method returns.
        OnCutsceneFinish?.Invoke();
        onComplete?.Invoke();
    }

    public async Task DoPlaySequence(ProtoCutscene cutscene, CancellationToken token)
    {
        // An empty sequence ends here, before its location is set or its next cutscene is looked
        // at.
        if (cutscene.sequence.Count == 0)
            return;
        var location = _configs.Get<ProtoLocation>(cutscene.location);
        // Must be worked out before SetCurrentLocation, because it compares the location still in
        // place with the new one; having none yet also calls for a fade.
        var needFade =
            cutscene.need_fade || _locationManager.CurrentProtoLocation is not { } current || current.id != location.id;
        _locationManager.SetCurrentLocation(location);
        // Only a change made within the lobby uses DoFade; from any other state, entering the
        // lobby takes its place.
        if (InLobby())
        {
            if (needFade)
                await DoFade(
                    cutscene,
                    hideFadeAfterChangeLocation: cutscene.sequence[0] is not ProtoCutsceneComix,
                    token
                );
        }
        else
            await _factory.Get<GameplayStateMachine>().EnterAsync<LobbyState>(waitOpenSplash: false);
        token.ThrowIfCancellationRequested();
        for (var i = 0; i < cutscene.sequence.Count; i++)
        {
            // Only the first step can inherit the fade: when it is a comic, the cover was left up
            // above and the comic's callback has to lift it.
            await PlayStep(cutscene, cutscene.sequence[i], needFade && i == 0, token);
            token.ThrowIfCancellationRequested();
        }
        // The chained cutscene gets its own location and fade check but no begin or finish events
        // of its own, and CurrentProtoCutscene keeps naming the one that started the chain.
        if (cutscene.next_cutscene_id != 0)
            await DoPlaySequence(_configs.Get<ProtoCutscene>(cutscene.next_cutscene_id), token);
    }

    private Task PlayStep(ProtoCutscene cutscene, ProtoCutsceneNode step, bool firstAfterFade, CancellationToken token)
    {
        switch (step)
        {
            case ProtoCutsceneDialog dialog:
                return DoPlayDialog(dialog, token);
            case ProtoCutsceneComix comix:
                return DoPlayComix(comix, firstAfterFade, token);
            case ProtoCutsceneStoryClip clip:
                return _storyClipPlayer.Play(clip, _locationManager.CurrentLocationPrefab, token);
            default:
                // An unknown step is logged and counts as done, so the sequence goes on.
                Log.Error($"In cutscene {cutscene.strid} node {step.GetType().Name} don't support!");
                return Task.CompletedTask;
        }
    }

    public Task DoPlayDialog(ProtoCutsceneDialog dialog, CancellationToken token) =>
        _factory.Get<ICutsceneDialogs>().PlayDialog(dialog, token);

    private Task DoPlayComix(ProtoCutsceneComix comix, bool needOffFade, CancellationToken token)
    {
        return _factory
            .Get<ICutsceneDialogs>()
            .PlayComix(
                comix,
                () =>
                {
                    // The fade-out is started without being awaited, so it runs alongside the
                    // comic.
                    if (needOffFade && !token.IsCancellationRequested)
                        Fade(false, _globalConf.fade_out_ms, token).SuppressCancellation().Forget();
                },
                token
            );
    }

    /// <summary>
    /// With no state machine registered the comparison is null != false, which is true, so that
    /// case counts as being in the lobby.
    /// </summary>
    private bool InLobby() => _factory.Find<GameplayStateMachine>()?.StateIs<LobbyState>() != false;

    public void Dispose()
    {
        // Cancelling comes before the unload so that runs started by Play are told to stop before
        // their location goes.
        _cancellationTokenSource.Cancel();
        _locationManager.UnloadLocation();
        LocationFocus.ManualControl = false;
    }
}
