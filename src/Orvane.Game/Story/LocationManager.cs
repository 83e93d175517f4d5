using Orvane.Core;
using Orvane.Engine;
using Orvane.Schema;

namespace Orvane.Game.Story;

/// <summary>
/// Owns the one location instance of the game layer: the decorated place behind the home screen that cutscenes and
/// story clips play on. Loads it from the record's template, swaps, hides, shows and unloads it.
/// </summary>
public sealed class LocationManager(IFactory factory)
{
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
    public Task Show(CancellationToken token)
    {
        if (CurrentProtoLocation is not { } proto)
            return Task.CompletedTask;
        if (!_needReplace && CurrentLocationPrefab is { IsDestroyed: false } shown)
        {
            if (!shown.ActiveSelf)
                shown.SetActive(true);
            return Task.CompletedTask;
        }
        if (token.IsCancellationRequested)
            return Task.CompletedTask;
        Replace(proto);
        return Task.CompletedTask;
    }

    /// <summary>The new instance is live before the old one goes, so no frame shows neither.</summary>
    private void Replace(ProtoLocation proto)
    {
        var world = World.Current ?? throw new InvalidOperationException("no world to show the location in");
        var instance = world.Assets.Instantiate(proto.prefab);
        _needReplace = false;
        instance.SetActive(false);
        instance.SetScene(world.ActiveScene);
        instance.GetOrAddComponent<FactoryProvider>().Init(factory);
        foreach (var fade in instance.GetComponentsInChildren<LocationFade>(includeInactive: true))
            fade.Init(factory);
        instance.SetActive(true);
        instance.Position = System.Numerics.Vector3.Zero;
        UnloadLocation();
        CurrentLocationPrefab = instance;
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
}
