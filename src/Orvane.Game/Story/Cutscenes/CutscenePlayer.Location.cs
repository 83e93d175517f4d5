using Orvane.Engine;
using Orvane.Game.Story.Clips;
using Orvane.Game.Story.Location;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Story.Cutscenes;

/// <summary>The fade over a change of location, and putting a location into a cutscene's opening state.</summary>
public sealed partial class CutscenePlayer
{
    /// <summary>Covers the screen, applies the cutscene being played (not the first of a chain), then clears again.</summary>
    public async Task DoFade(ProtoCutscene playing, bool hideFadeAfterChangeLocation, CancellationToken token)
    {
        await Fade(true, _globalConf.fade_in_ms, token);
        token.ThrowIfCancellationRequested();
        var noted = World.Current!.Time.Time;
        await Apply(playing.id);
        if (token.IsCancellationRequested || !hideFadeAfterChangeLocation)
            return;
        var elapsed = (int)((World.Current!.Time.Time - noted) * 1000);
        if (elapsed < _globalConf.fade_pause_ms)
            await Frames.DelayMilliseconds(_globalConf.fade_pause_ms - elapsed, token);
        if (!token.IsCancellationRequested)
            Fade(false, _globalConf.fade_out_ms, token).SuppressCancellation().Forget();
    }

    /// <summary>
    /// Animates the cover frame by frame. A time of 0 still takes one frame, shown at the end value, so that what
    /// waits for the cover always comes a frame later; a negative time ends at once.
    /// </summary>
    public async Task Fade(bool activateFade, float activateTime, CancellationToken token)
    {
        if (activateFade)
            _inFade = true;
        for (var t = 0f; t <= activateTime; t += World.Current!.Time.DeltaTime * 1000)
        {
            var v = _defaultFadeCurve.Evaluate(activateTime > 0 ? t / activateTime : 1);
            _fade = activateFade ? v : 1 - v;
            await Frames.EndOfFrame(token);
            // A frame that took no time (a paused game) must not hold a fade of no length forever.
            if (activateTime <= 0)
                break;
        }
        _fade = activateFade ? 1 : 0;
        if (!activateFade)
            _inFade = false;
    }

    public Task Apply() => _currentProtoCutscene is { } current ? Apply(current.id) : Task.CompletedTask;

    public async Task Apply(uint cutsceneId)
    {
        var cutscene = _configs.Get<ProtoCutscene>(cutsceneId);
        _locationManager.SetCurrentLocation(_configs.Get<ProtoLocation>(cutscene.location));
        var token = _cancellationTokenSource.Token;
        await _locationManager.Show(token);
        if (token.IsCancellationRequested)
            return;
        if (!await DoApplyStoryClipToLocation(cutscene, onlyParent: false, token))
            await DoApplyTimelineToLocation(cutscene, token);
    }

    /// <summary>Shows the current cutscene's location as it is before that cutscene: its clip's ancestors applied.</summary>
    public async Task ShowLocation(CancellationToken token)
    {
        if (_currentProtoCutscene is not { } current)
            return;
        _locationManager.SetCurrentLocation(_configs.Get<ProtoLocation>(current.location));
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_cancellationTokenSource.Token, token);
        await _locationManager.Show(linked.Token);
        if (linked.IsCancellationRequested)
            return;
        if (!await DoApplyStoryClipToLocation(current, onlyParent: true, linked.Token))
            await DoApplyTimelineToLocation(current, linked.Token);
    }

    /// <summary>Shows the current cutscene's location as that cutscene has left it: the story's last change stays.</summary>
    public async Task ShowLocationAfter(CancellationToken token)
    {
        if (_currentProtoCutscene is not { } current)
            return;
        _locationManager.SetCurrentLocation(_configs.Get<ProtoLocation>(current.location));
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_cancellationTokenSource.Token, token);
        await _locationManager.Show(linked.Token);
        if (linked.IsCancellationRequested)
            return;
        foreach (var step in current.sequence)
            if (step is ProtoCutsceneStoryClip clip)
            {
                var root = _locationManager.CurrentLocationPrefab;
                await _storyClipPlayer.ApplyEnd(clip, root, linked.Token);
                root?.GetComponentInChildren<LocationFocus>(includeInactive: true)?.AfterClip();
                return;
            }
    }

    public async Task<bool> DoApplyStoryClipToLocation(ProtoCutscene cutscene, bool onlyParent, CancellationToken token)
    {
        foreach (var step in cutscene.sequence)
        {
            if (step is ProtoCutsceneStoryClip clip)
            {
                var root = _locationManager.CurrentLocationPrefab;
                var applied = await _storyClipPlayer.Apply(clip, root, onlyParent, token);
                root?.GetComponentInChildren<LocationFocus>(includeInactive: true)?.AfterClip();
                return applied;
            }
            if (token.IsCancellationRequested)
                return false;
        }
        return false;
    }

    /// <summary>Shows the opening state of the cutscene's first timeline on the location.</summary>
    public async Task DoApplyTimelineToLocation(ProtoCutscene cutscene, CancellationToken token)
    {
        foreach (var step in cutscene.sequence)
        {
            if (step is ProtoCutsceneTimeline timeline)
            {
                var asset = await StoryTimeline.Request(timeline.prefab, null);
                if (asset is not null && !token.IsCancellationRequested)
                    _locationManager.EvaluateTimeline(asset, token);
                return;
            }
            if (token.IsCancellationRequested)
                return;
        }
    }

    public void HideLocation() => _locationManager.Hide();
}
