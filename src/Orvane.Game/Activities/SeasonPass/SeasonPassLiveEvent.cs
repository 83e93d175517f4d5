using Orvane.Core;
using Orvane.Game.Saves;
using Orvane.Game.Tour;
using Orvane.Game.Tweaks;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Activities.SeasonPass;

/// <summary>The harbour season: the pass it holds over between seasons and its developer buttons.</summary>
[LiveEvent]
public sealed class SeasonPassLiveEvent : ILiveEvent
{
    public int Order => 20;

    public int TweaksPlace => 5;

    public void Bind(IFactory factory) => factory.BindCreator<SeasonPassHeldOver>(() => new SeasonPassHeldOver());

    // A pass held over from a season cut short is known before the manager starts the next season.
    public IEnumerable<IPersistent<DataGame>> Saved(IFactory factory) => [factory.AsPersistent<SeasonPassHeldOver>()];

    public void AddTweaks(TweakerInterface ti, TweaksContext ctx) => SeasonPassTweaks.Add(ti, ctx);

    public void AddLiveTweaks(TweakerInterface ti, TweaksContext ctx) => SeasonPassTweaks.AddLive(ti, ctx);

    public IEnumerable<TourStop> TourStops => [new("season-pass", TourLeg.Town, 410, tour => tour.MeetSeasonPass())];
}
