using Orvane.Core;
using Orvane.Engine;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board;

/// <summary>
/// The board screen's answers to the board: a short message over the cell when a tap is refused, and the energy
/// shop when a generator cannot be paid.
/// </summary>
public sealed class BoardScreenReactions(
    IFactory factory,
    UIM2Screen screen,
    ConfUIM2MainLocalization texts,
    ConfStockMap stocks
) : IM2NotEnoughResourcesDelegate, IM2FailMessageDelegate
{
    public void OnM2NotEnoughResource(ItemAmount resource)
    {
        if (resource.proto_id == stocks.energy)
            UIM2EnergyShopWindow.OpenAsync(factory, null).Forget();
        else
            screen.ShowMessage(texts.not_enough, M2Pos.None);
    }

    public void OnM2FailMessage(EnumM2FailMessage context, EnumM2FieldLayer mask, M2Pos pos)
    {
        var text = context switch
        {
            EnumM2FailMessage.SpawnerRecharging => texts.message_recharging,
            EnumM2FailMessage.LockedSpawner => texts.message_locked,
            EnumM2FailMessage.SpawnerOpening => texts.message_opening,
            EnumM2FailMessage.FullField => texts.message_full_field,
            EnumM2FailMessage.BoosterUsageError => texts.message_booster_usage_error,
            EnumM2FailMessage.NotEnoughResources => texts.not_enough,
            _ => "",
        };
        if (text.Length > 0)
            screen.ShowMessage(text, pos);
    }
}
