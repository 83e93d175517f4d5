using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Content;
using Orvane.Game.Shell;
using Orvane.Game.Story.Clips;
using Orvane.Schema;

namespace Orvane.Game.Story.Location;

/// <summary>
/// Owns the one location instance of the game layer: the decorated place behind the home screen that cutscenes and
/// story clips play on. Loads it from the record's template through the asset pool, swaps, hides, shows and unloads
/// it, and plays or evaluates timelines on it.
/// </summary>
public sealed class LocationManager(IFactory factory)
{
    private static readonly Assets.Params LoadParams = new(true, null, CanBeNull: true);

    private bool _needReplace;

    public Node? CurrentLocationPrefab { get; private set; }

    public ProtoLocation? CurrentProtoLocation { get; private set; }

    public event Action? OnLocationUnload;

    public event Action? OnLocationLoad;

    public void SetCurrentLocation(ProtoLocation protoLocation)
    {
        var previous = CurrentProtoLocation;
        CurrentProtoLocation = protoLocation;
        if (previous is null || previous.id != protoLocation.id)
            _needReplace = true;
    }

    /// <summary>Shows the current record's instance, loading or replacing it when needed.</summary>
    public async Task Show(CancellationToken token)
    {
        if (CurrentProtoLocation is not { } proto)
            return;
        if (!_needReplace && CurrentLocationPrefab is { IsDestroyed: false } shown)
        {
            if (!shown.ActiveSelf)
                shown.SetActive(true);
            return;
        }
        var instance = await Load(proto.prefab, token);
        if (instance is null)
        {
            if (AddressableAssetsEntries.IsRemote(proto.prefab))
            {
                // The downloaded location is gone: the next start fetches it again before the chapter goes on.
                factory.Find<LoaderChecker>()?.Clear();
                EventBus.Fire(new RestartSignal(true));
                return;
            }
            if (token.IsCancellationRequested)
                return;
            throw new InvalidDataException($"the location '{proto.prefab}' has no template");
        }
        if (token.IsCancellationRequested || instance.IsDestroyed || CurrentProtoLocation != proto)
        {
            // A load overtaken by a cancellation or by a newer record is not shown; the one that asked again will be.
            if (!instance.IsDestroyed)
                instance.Destroy();
            return;
        }
        SwapIn(instance);
    }

    // A built-in template is made at once; one served by an asset bundle comes through the pool, in its own time.
    private static async Task<Node?> Load(string prefab, CancellationToken token)
    {
        if (!AddressableAssetsEntries.IsAddressable(prefab))
            return (
                World.Current ?? throw new InvalidOperationException("no world to show the location in")
            ).Assets.Instantiate(prefab);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token);
        return await Assets.RequestAsync(prefab, LoadParams, linked);
    }

    /// <summary>The new instance is live before the old one goes, so no frame shows neither.</summary>
    private void SwapIn(Node instance)
    {
        var world = World.Current ?? throw new InvalidOperationException("no world to show the location in");
        instance.SetActive(false);
        instance.SetScene(world.ActiveScene);
        instance.GetOrAddComponent<FactoryProvider>().Init(factory);
        factory.InjectRecursive(instance);
        instance.SetActive(true);
        instance.Position = System.Numerics.Vector3.Zero;
        UnloadLocation();
        CurrentLocationPrefab = instance;
        _needReplace = false;
        OnLocationLoad?.Invoke();
    }

    public void Hide()
    {
        if (CurrentLocationPrefab is { IsDestroyed: false } instance)
            instance.SetActive(false);
    }

    public void UnloadLocation()
    {
        if (CurrentLocationPrefab is { IsDestroyed: false } instance)
        {
            instance.SetActive(false);
            OnLocationUnload?.Invoke();
            instance.Destroy();
        }
        CurrentLocationPrefab = null;
    }

    /// <summary>Plays a timeline on the current instance's root and completes when it has finished.</summary>
    public Task PlayTimeline(Engine.Timeline timeline, CancellationToken token)
    {
        if (RootPlayer() is not { } player)
            return Task.CompletedTask;
        if (player.IsPlaying)
            player.Stop();
        player.Asset = timeline;
        player.Time = 0;
        player.Play();
        return WaitForTimelineWithProgress(player, token);
    }

    /// <summary>Puts the timeline's first frame onto the current instance.</summary>
    public void EvaluateTimeline(Engine.Timeline timeline, CancellationToken token)
    {
        if (RootPlayer() is not { } player)
            return;
        if (player.IsPlaying)
            player.Stop();
        player.Asset = timeline;
        player.Time = 0;
        player.Evaluate();
        player.Stop();
    }

    // A location needs no player of its own in its template: the first timeline played on it adds one.
    private TimelinePlayer? RootPlayer() =>
        CurrentLocationPrefab is { IsDestroyed: false } root ? root.GetOrAddComponent<TimelinePlayer>() : null;

    private static async Task WaitForTimelineWithProgress(TimelinePlayer? player, CancellationToken token)
    {
        if (player is null)
            return;
        var duration = player.Duration;
        while (player.IsPlaying && player.Time < duration)
        {
            await Frames.Next(token);
            if (token.IsCancellationRequested)
            {
                player.Stop();
                return;
            }
        }
        if (player.IsPlaying)
            player.Stop();
    }
}
