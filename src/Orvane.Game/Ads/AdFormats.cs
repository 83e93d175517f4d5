namespace Orvane.Game.Ads;

/// <summary>One loadable, showable ad bound to one ad unit.</summary>
public interface IAdFormat : IDisposable
{
    string AdUnitId { get; }

    bool IsReady { get; }

    Task<AdShowResult> ShowAsync(IAdPlacement? placement);
}

/// <summary>The kind under which rewarded videos are asked for.</summary>
public interface IRewardedVideoAd : IAdFormat;

/// <summary>A format that loads itself once its provider has started.</summary>
public interface IAdFormatLoadAfterInitialize
{
    Task LoadAfterInitializeAsync(CancellationToken token);
}

/// <summary>A place of the game where an ad may be offered; a format calls it back after a successful show.</summary>
public interface IAdPlacement
{
    string PlacementId { get; }

    bool IsAllowed();

    void OnAdShownSuccessfully();
}
