using Orvane.Engine;

namespace Orvane.Content;

/// <summary>
/// Rides on every instance the pool made, so that the asset's user count drops exactly once when the instance goes,
/// however it is destroyed.
/// </summary>
public sealed class ObjectReleaser : Component
{
    private string _asset = "";

    // A copy counts only once the pool registers it; until then it has nothing to give back.
    [NotCopied]
    private bool _unregistered = true;

    [NotCopied]
    private CancellationTokenRegistration _onDestroy;

    public string Asset => _asset;

    /// <summary>Counts this instance as a user of the asset until it is destroyed.</summary>
    public void Register(string asset)
    {
        _asset = asset;
        _unregistered = false;
        Assets.RegisterPrefab(asset);
        // The node's destruction fires even for instances that never went live, unlike the destroyed callback.
        _onDestroy = Node.DestroyToken.Register(Unregister);
    }

    public void Unregister()
    {
        if (_unregistered)
            return;
        _unregistered = true;
        _onDestroy.Dispose();
        Assets.UnregisterPrefab(_asset);
    }
}
