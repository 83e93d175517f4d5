using Orvane.Game.Ads;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board.Ads;

/// <summary>
/// The ad placement of a board item: counted against its daily limit only once its award has been paid, not when
/// the ad has merely been shown.
/// </summary>
public sealed class M2ItemAdPlacement(ConfM2ItemAdPlacement conf, IAdLimitService limitService)
    : AdPlacementWithDailyLimit(conf, limitService),
        IM2ItemAdPlacement
{
    private readonly ConfM2ItemAdPlacement _confM2 = conf;

    public ConfTRELK Bhv => _confM2.bhv1;

    public ConfTRELK Condition => _confM2.condition;

    public override void OnAdShownSuccessfully() { }

    public void OnAdShownAndRewarded() => IncLimits();
}
