using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Activities.MainEvent;

/// <summary>Cuts the smiles a main event stage asks for into stickers, each with its worth and the hardest order it may go to.</summary>
public sealed class OrderStickerGenerator
{
    /// <summary>
    /// The stickers of a stage, most smiles first. The one-smile mode (the event's first stage) makes only stickers
    /// of one smile that go to any order; otherwise the forced stickers come first, then weighted ones until the
    /// smiles are covered.
    /// </summary>
    public List<DataActivityMainEventOrderSticker> Generate(
        ConfActivityMainEventStage stage,
        int totalSmiles,
        bool isOneSmiles
    )
    {
        var stickers = new List<DataActivityMainEventOrderSticker>();
        var remaining = totalSmiles;
        if (isOneSmiles)
            FillOneSmileStickers(stickers, ref remaining);
        else
            FillForcedStickers(stickers, stage, ref remaining);
        FillRandomStickers(stickers, stage, ref remaining);
        // A stable sort: stickers of equal worth keep the order they were made in.
        return [.. stickers.OrderByDescending(s => s.smiles)];
    }

    public DataActivityMainEventOrderSticker GetOrderSticker(
        EnumOrderDifficulty difficulty,
        ConfActivityMainEventStage stage
    ) =>
        new()
        {
            order_id = 0,
            difficulty = difficulty,
            smiles = GetSmilesByDifficulty(difficulty, stage),
        };

    private static void FillOneSmileStickers(List<DataActivityMainEventOrderSticker> stickers, ref int remaining)
    {
        while (remaining > 0)
        {
            stickers.Add(new DataActivityMainEventOrderSticker { smiles = 1, difficulty = EnumOrderDifficulty.None });
            remaining--;
        }
    }

    // Forced stickers are made in full, even past the requirement.
    private void FillForcedStickers(
        List<DataActivityMainEventOrderSticker> stickers,
        ConfActivityMainEventStage stage,
        ref int remaining
    )
    {
        foreach (var entry in stage.stickers_forced)
            for (var i = 0; i < entry.amount; i++)
            {
                var sticker = GetOrderSticker(entry.difficulty, stage);
                remaining -= sticker.smiles;
                stickers.Add(sticker);
            }
    }

    private void FillRandomStickers(
        List<DataActivityMainEventOrderSticker> stickers,
        ConfActivityMainEventStage stage,
        ref int remaining
    )
    {
        var choices = stage
            .stickers_random.Select(r => new WeightedItem<EnumOrderDifficulty>(r.difficulty, r.weight))
            .ToList();
        if (choices.Count == 0 || choices.All(c => c.Weight == 0))
            return;
        while (remaining > 0)
        {
            var sticker = GetOrderSticker(choices.GetWeightedRandom(), stage);
            remaining -= sticker.smiles;
            stickers.Add(sticker);
        }
    }

    private static int GetSmilesByDifficulty(EnumOrderDifficulty difficulty, ConfActivityMainEventStage stage)
    {
        var entry = stage.smiles_amount.FirstOrDefault(s => s.difficulty == difficulty);
        // An entry with an empty weight list has nothing to draw from; it counts as absent.
        if (entry is null || entry.weights.Count == 0)
            return 1;
        var weights = new List<WeightedItem<int>>(entry.weights.Count);
        for (var k = 0; k < entry.weights.Count; k++)
            weights.Add(new WeightedItem<int>(k + 1, entry.weights[k]));
        return weights.GetWeightedRandom();
    }
}
