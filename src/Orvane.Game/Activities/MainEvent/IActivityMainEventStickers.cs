using Orvane.Schema;

namespace Orvane.Game.Activities.MainEvent;

/// <summary>What the main event's order source asks of the event: its stickers and their relinking.</summary>
public interface IActivityMainEventStickers
{
    IReadOnlyList<DataActivityMainEventOrderSticker> Stickers { get; }

    void CheckAndLinkStickers();
}
