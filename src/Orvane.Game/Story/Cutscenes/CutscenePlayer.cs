/*
 * Turns a cutscene id into a sequence of awaited steps on a location. Play looks the record up,
 * DoPlay takes and releases the holds, DoPlayCutscene raises the events and waits out the delays,
 * and DoPlaySequence readies the location, runs the steps and follows the chain. Cancellation
 * travels as an exception, so a cancelled play skips whatever is left of it. The fade value and
 * its flag are shared state: Fade writes them, and LocationFade polls them each frame to draw the
 * cover.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Shell.States;
using Orvane.Game.Story.Clips;
using Orvane.Game.Story.Location;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Popups;

namespace Orvane.Game.Story.Cutscenes;

/// <summary>
/// Plays the story's cutscenes: switches to the lobby if needed, covers a change of location with a fade, plays the
/// steps (dialogs, comics, timelines, story clips) one after another, and puts a location into the state a cutscene begins in.
/// </summary>
public sealed partial class CutscenePlayer : ICutscenePlayer, ICutscenePlayerInfo, IDisposable
{
    private readonly IFactory _factory;
    private readonly IConfigs _configs;
    private readonly LocationManager _locationManager;
    private readonly UIScheduler _uiScheduler;
    private readonly StoryClipPlayer _storyClipPlayer;
    private readonly ConfCutsceneGlovalSettings _globalConf;
    /// <summary>
    /// Cancelled only by Dispose. Play hands out its token and Apply reads it directly, whereas
    /// DoPlay runs on the token its caller brings.
    /// </summary>
    private readonly CancellationTokenSource _cancellationTokenSource = new();
    private readonly Curve _defaultFadeCurve = Curve.SmoothStep();
    /// <summary>
    /// Set by SetCutscene or at the start of a play, and kept after the play ends, so ShowLocation
    /// and Apply still have a cutscene to work from. A chained cutscene does not replace it.
    /// </summary>
    private ProtoCutscene? _currentProtoCutscene;
    private bool _isPlaying;
    /// <summary>
    /// True from the start of covering until a clearing fade has run to its end, so it also spans
    /// the time the screen stays fully covered.
    /// </summary>
    private bool _inFade;
    /// <summary>
    /// 0 is clear and 1 is fully covered.
    /// </summary>
    private float _fade;

    public CutscenePlayer(
        IFactory factory,
        IConfigs configs,
        LocationManager locationManager,
        UIScheduler uiScheduler,
        StoryClipPlayer storyClipPlayer
    )
    {
        _factory = factory;
        _configs = configs;
        _locationManager = locationManager;
        _uiScheduler = uiScheduler;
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
        // Id 0 returns without raising the events or calling onComplete.
        if (cutsceneId == 0)
            return;
        var cutscene = _configs.Get<ProtoCutscene>(cutsceneId);
        await DoPlay(cutscene, _cancellationTokenSource.Token, onComplete);
    }

    /// <summary>
    /// Holds back popups and the camera while the cutscene plays. The hold and the playing flag are released however
    /// the play ends, a failure included; only a play cut off by the game layer going away leaves them to die with it.
    /// </summary>
    public async Task DoPlay(ProtoCutscene cutscene, CancellationToken token, Action? onComplete)
    {
        _isPlaying = true;
        _uiScheduler.Hold = true;
        LocationFocus.ManualControl = true;
        try
        {
            await DoPlayCutscene(cutscene, token, onComplete);
        }
        finally
        {
            // The flag is static and would outlive this player, so it is reset even when the play
            // was cancelled.
            LocationFocus.ManualControl = false;
            if (!token.IsCancellationRequested)
            {
                _uiScheduler.Hold = false;
                _isPlaying = false;
            }
        }
    }

    public async Task DoPlayCutscene(ProtoCutscene cutscene, CancellationToken token, Action? onComplete)
    {
        // Raised before the field below changes, so a handler reading CurrentProtoCutscene still
        // sees the previous one.
        InvokeCutsceneBegin();
        _currentProtoCutscene = cutscene;
        if (InLobby())
            await Frames.DelayMilliseconds(_globalConf.delay_before_play_ms, token);
        token.ThrowIfCancellationRequested();
        await DoPlaySequence(cutscene, token);
        token.ThrowIfCancellationRequested();
        await Frames.DelayMilliseconds(_globalConf.delay_after_play_ms, token);
        token.ThrowIfCancellationRequested();
        // Reached only when every step ended without an exception. Handlers and onComplete still
        // see IsPlaying as true, because DoPlay clears it afterwards.
        InvokeCutsceneFinish();
        onComplete?.Invoke();
    }

    public void InvokeCutsceneBegin() => OnCutsceneBegin?.Invoke();

    public void InvokeCutsceneFinish() => OnCutsceneFinish?.Invoke();

    public async Task DoPlaySequence(ProtoCutscene cutscene, CancellationToken token)
    {
        // An empty sequence also ends the chain here, as next_cutscene_id is not read.
        if (cutscene.sequence.Count == 0)
            return;
        var location = _configs.Get<ProtoLocation>(cutscene.location);
        // Compared before SetCurrentLocation runs. With location 7 current, a cutscene in 7 fades
        // only if need_fade is set, while one in 8, or having no current location, always fades.
        var needFade =
            cutscene.need_fade || _locationManager.CurrentProtoLocation is not { } current || current.id != location.id;
        _locationManager.SetCurrentLocation(location);
        if (InLobby())
        {
            // When a comic comes first the cover stays down, and DoPlayComix lifts it once the
            // window has opened.
            if (needFade)
                await DoFade(
                    cutscene,
                    hideFadeAfterChangeLocation: cutscene.sequence[0] is not ProtoCutsceneComix,
                    token
                );
        }
        else
            await _factory.Get<GameplayStateMachine>().EnterAsync<LobbyState>(waitOpenSplash: false);
        // DoFade can return normally after a cancellation, so the token is checked before any step
        // starts.
        token.ThrowIfCancellationRequested();
        for (var i = 0; i < cutscene.sequence.Count; i++)
        {
            await PlayStep(cutscene, cutscene.sequence[i], needFade && i == 0, token);
            token.ThrowIfCancellationRequested();
        }
        // The next cutscene decides its own fade, but the whole chain shares one begin and one
        // finish event.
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
            case ProtoCutsceneTimeline timeline:
                return DoPlayTimeline(timeline, token);
            case ProtoCutsceneStoryClip clip:
                return DoPlayStoryClip(clip, token);
            default:
                // An unknown step is logged and skipped, and the sequence goes on.
                Log.Error($"In cutscene {cutscene.strid} node {step.GetType().Name} don't support!");
                return Task.CompletedTask;
        }
    }

    public Task DoPlayDialog(ProtoCutsceneDialog dialog, CancellationToken token) =>
        _factory.Get<ICutsceneDialogs>().PlayDialog(dialog, token);

    /// <summary>
    /// A dialogue told on its own rather than as a step of a cutscene: the home screen's buttons and event icons step
    /// aside while it runs, as they do for a cutscene, so that its lines and its buttons are not laid over them.
    /// </summary>
    public async Task PlayDialogAlone(ProtoCutsceneDialog dialog, CancellationToken token)
    {
        InvokeCutsceneBegin();
        try
        {
            await DoPlayDialog(dialog, token);
        }
        finally
        {
            // Raised on failure or cancellation too, so whatever stepped aside at the begin event
            // comes back.
            InvokeCutsceneFinish();
        }
    }

    private Task DoPlayComix(ProtoCutsceneComix comix, bool needOffFade, CancellationToken token)
    {
        return _factory
            .Get<ICutsceneDialogs>()
            .PlayComix(
                comix,
                () =>
                {
                    // PlayComix makes this call before its own cancellation check, hence the test
                    // here. The fade is not awaited, so the cover clears while the comic is
                    // already open.
                    if (needOffFade && !token.IsCancellationRequested)
                        Fade(false, _globalConf.fade_out_ms, token).SuppressCancellation().Forget();
                },
                token
            );
    }

    public async Task DoPlayTimeline(ProtoCutsceneTimeline timeline, CancellationToken token)
    {
        // Request takes a source, not a token; cancelling this linked one leaves the caller's
        // token untouched.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token);
        var asset = await StoryTimeline.Request(timeline.prefab, linked);
        token.ThrowIfCancellationRequested();
        if (asset is not null)
            await _locationManager.PlayTimeline(asset, token);
    }

    public Task DoPlayStoryClip(ProtoCutsceneStoryClip clip, CancellationToken token) =>
        _storyClipPlayer.Play(clip, _locationManager.CurrentLocationPrefab, token);

    /// <summary>
    /// With no state machine registered the result is null, which counts as being in the lobby;
    /// only a definite false leads to entering LobbyState.
    /// </summary>
    private bool InLobby() => _factory.Find<GameplayStateMachine>()?.StateIs<LobbyState>() != false;

    public void Dispose()
    {
        // Cancelled before the unload, so that running steps see the cancellation before their
        // location goes.
        _cancellationTokenSource.Cancel();
        _locationManager.UnloadLocation();
        LocationFocus.ManualControl = false;
    }
}
