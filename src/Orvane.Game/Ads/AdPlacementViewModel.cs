using Orvane.Core;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Ads;

/// <summary>Whether the ad button is offered, and one request at a time through it.</summary>
public sealed class AdPlacementViewModel : IViewModel
{
    private readonly IRequestableAdPlacement _adPlacement;
    private bool _busy;

    public AdPlacementViewModel(IRequestableAdPlacement placement)
    {
        _adPlacement = placement;
        IsAllowed.Value = placement.IsAllowed();
    }

    public Property<bool> IsAllowed { get; } = new();

    public void RefreshIsAllowed(long bankAmount) => IsAllowed.Value = _adPlacement.IsAllowed(bankAmount);

    public async Task<bool> RequestPaidAdAsync(int price, CancellationToken token)
    {
        if (_busy || token.IsCancellationRequested)
            return false;
        _busy = true;
        try
        {
            var result = await _adPlacement.RequestPaidAdAsync(price, token);
            // The price just paid is what the next offer is checked against.
            if (!token.IsCancellationRequested)
                IsAllowed.Value = _adPlacement.IsAllowed(price);
            return result;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        catch (Exception e)
        {
            Log.Error(string.Format("{0}", e));
            return false;
        }
        finally
        {
            _busy = false;
        }
    }
}
