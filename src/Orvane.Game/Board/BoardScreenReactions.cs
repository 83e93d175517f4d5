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
    M2IdentifiedItems identified,
    ConfUIM2MainLocalization texts,
    ConfStockMap stocks
) : IM2NotEnoughResourcesDelegate, IM2FailMessageDelegate, IM2SpawnedDelegate, IM2MergedDelegate
{
    public void OnM2Spawned(M2Pos from, M2Pos to) => Identify(to);

    public void OnM2Merged(M2Pos from, M2Pos to) => Identify(to);

    /// <summary>What lands on the board becomes known to the player, for the item info window.</summary>
    private void Identify(M2Pos pos)
    {
        var field = screen.M2E?.FieldItem;
        if (field is not null && field.IsValid(EnumM2FieldLayer.Items, pos))
            if (field.At(EnumM2FieldLayer.Items, pos) is { IsEmpty: false } item)
                identified.Add(item.Proto!.id, true);
    }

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
            _ => null,
        };
        if (text is null)
            Orvane.Core.Log.Error("undefined M2FailMessage " + context);
        else
            screen.ShowMessage(text, pos);
    }
}
