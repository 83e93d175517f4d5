using System.Collections;
using System.Reflection;
using System.Text.Json;
using Orvane.Core;
using Orvane.Game.Pendings;
using Orvane.Game.Rewards;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Rewards;

/// <summary>
/// Everything the content can grant is shown where it is granted: a letter, a purchase, an event's prize, a pack or
/// a chest shows its rewards in the rewards window, which leaves out (with an error in the log) a record it has no
/// view for, and a bubble or a chest's slot lists a stock or event item by the chip the item names.
/// </summary>
public sealed class RewardViewsTests
{
    [Fact]
    public void Every_reward_the_content_can_grant_has_its_view()
    {
        using var game = TestGame.New();
        var configs = game.Factory.Get<IConfigs>();
        var granted = GrantedIds(configs);
        var missing = new List<string>();
        foreach (var (id, from) in granted)
        {
            switch (configs.Find<ConfBase>(id))
            {
                case null:
                    missing.Add(id + " (no record) <- " + from);
                    break;
                // Stands for another item (whose own grant is walked with the record) and is shown as that item.
                case ProtoStoryQuestReplacementItem:
                    break;
                case var record when RewardViews.InWindow(configs, record).Length == 0:
                    missing.Add(record.strid + " (no view in the rewards window) <- " + from);
                    break;
                case ProtoItem item when !RewardViews.NamesOwnViews(item):
                    missing.Add(item.strid + " (no view and chip of its own) <- " + from);
                    break;
            }
        }
        // The walk reaches the grants of every kind: a level's gift of board items, a chest, an event's own token.
        foreach (
            var known in new[] { "@m2/items/generators/stove", "@item/chests/captain", "@liveops/super_drop/stamp" }
        )
            Assert.Contains(configs.Get<ConfBase>(known).id, granted.Keys);
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    // A letter pays a board find into the board's box, a chest as the items it holds, and experience: the window shows
    // each beside the coins, where it left the find and the experience out with an error in the log.
    [Fact]
    public void A_letter_shows_every_reward_it_pays()
    {
        using var game = TestGame.New();
        game.Play();
        var configs = game.Factory.Get<IConfigs>();
        var granted = new[]
        {
            "@item/stocks/coin",
            "@m2/items/shells/shell_3",
            "@item/chests/captain",
            "@item/progress/xp",
        }
            .Select(strid => configs.Get<ConfBase>(strid).id)
            .ToArray();
        var payload = new PendingPayloadAddResource { text = "From the harbour master" };
        foreach (var item in granted)
            payload.resources.Add(new PendingRewardItem { proto_id = item, amount = 2 });
        var letter = new DataPending { id = 5, purpose = EnumPendingPurpose.AddResource };
        letter.SetPayload(JsonSerializer.Serialize(payload, PendingJson.Options));
        ((PendingsStorage)game.Factory.Get<IPendingsRepository>()).Add(letter);

        ((PendingsService)game.Factory.Get<IPendingsService>()).HandlePendings();
        game.Host.RunUntil(() => game.Window<RewardsWindow>()?.Screen?.GetRewardsWidgets().Count > 0, 300);

        var window = game.Window<RewardsWindow>()!;
        var chest = configs.Find<ProtoItemChest>("@item/chests/captain")!.content.Select(i => i.proto_id);
        uint[] paid = [granted[0], granted[1], .. chest, granted[3]];
        Assert.Equal(paid, window.Rewards.Value.Select(r => r.ProtoId));
        Assert.Equal(paid.Length, window.Screen!.GetRewardsWidgets().Count);
        Assert.DoesNotContain(game.Errors, e => e.Contains("Prefab for reward is missing"));
    }

    // A letter from the server or a purchase may name any event's item, pack or chest of the content; besides those,
    // every item that a record's reward, prize, pack or price names, with the first record that names it.
    private static Dictionary<uint, string> GrantedIds(IConfigs configs)
    {
        var granted = new Dictionary<uint, string>();
        foreach (var record in configs.FindAll<ConfBase>(null))
        {
            if (record is ProtoActivityItem or ProtoItemPack)
                granted.TryAdd(record.id, "a letter or a purchase");
            Walk(record, record.strid, granted, 0);
        }
        return granted;
    }

    private static void Walk(object? value, string from, Dictionary<uint, string> granted, int depth)
    {
        if (value is null or string || depth > 16 || value.GetType().IsPrimitive || value.GetType().IsEnum)
            return;
        switch (value)
        {
            case ItemAmount { proto_id: > 0 } amount:
                granted.TryAdd(amount.proto_id, from);
                return;
            case ConfReward { proto_id: > 0 } reward:
                granted.TryAdd(reward.proto_id, from);
                break;
            case ConfSuperDropRewardItem { proto_id: > 0 } drop:
                granted.TryAdd(drop.proto_id, from);
                return;
            case IEnumerable list:
                foreach (var item in list)
                    Walk(item, from, granted, depth + 1);
                return;
        }
        foreach (var field in value.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            Walk(field.GetValue(value), from, granted, depth + 1);
    }
}
