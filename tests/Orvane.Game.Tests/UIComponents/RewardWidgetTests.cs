/*
 * Checks how a reward widget fills itself from a record, and how a prefab source picks the
 * template that record is drawn with. The widget tests build a bare widget in memory and read back
 * what TryInit left in its values. The window map test feeds a hand-made map to its source, while
 * the token test reads the game's own configs.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.UIComponents;

public sealed class RewardWidgetTests
{
    private static RewardWidget Widget(EnumShowCounter show = EnumShowCounter.AUTO)
    {
        // The counter mode is set before the widget is handed out, so it is in place when TryInit
        // decides whether the count shows.
        var widget = new Node("Reward").AddComponent<RewardWidget>();
        widget._showCounter = show;
        return widget;
    }

    /// <summary>
    /// AUTO shows the count from 2 pieces up, and for 1 only if the record asks for it. The last
    /// two cases prove that the mode outranks both: HIDE hides a 5 despite the record's flag, and
    /// SHOW shows a 1 without it.
    /// </summary>
    [Theory]
    [InlineData(EnumShowCounter.AUTO, false, 1u, false)]
    [InlineData(EnumShowCounter.AUTO, false, 2u, true)]
    [InlineData(EnumShowCounter.AUTO, true, 1u, true)]
    [InlineData(EnumShowCounter.HIDE, true, 5u, false)]
    [InlineData(EnumShowCounter.SHOW, false, 1u, true)]
    public void A_widget_shows_its_count_where_a_single_piece_wants_one(
        EnumShowCounter show,
        bool singleCount,
        uint amount,
        bool shown
    )
    {
        var widget = Widget(show);
        var coin = new ProtoInventoryItem
        {
            id = 7,
            icon = "common/icons/coin",
            show_text_for_single_count = singleCount,
        };
        // The count's text is filled in even when it stays hidden: HIDE with 5 gives "5" and
        // false.
        Assert.True(widget.TryInit(coin, amount));
        Assert.Equal(
            ("common/icons/coin", amount.ToString(), shown),
            (widget.Icon.Value, widget.Count.Value, widget.ShowCounter.Value)
        );
        Assert.Same(widget, widget.ViewModel);
    }

    [Fact]
    public void A_record_without_an_icon_is_refused_but_its_id_and_amount_are_kept()
    {
        var widget = Widget();
        // This record yields no icon, so TryInit returns false. The id and amount are still
        // stored, but ViewModel stays null.
        Assert.False(widget.TryInit(new ConfStockMap { id = 9 }, 3));
        Assert.Equal((9u, 3u), (widget.ProtoId, widget.Amount));
        Assert.Null(widget.ViewModel);
        Assert.Null(widget.Icon.Value);
    }

    [Fact]
    public void A_window_map_picks_templates_by_kind_and_leaves_other_records_their_own()
    {
        // Only key 5 has a template of its own here; other board items fall back to board_cell.
        var map = new ConfUIWindowItemsPrefab
        {
            m2 = new() { default_prefab = "board_cell", items = [new() { key = 5, value = "shell_cell" }] },
            inventory = new() { default_prefab = "stock_cell" },
        };
        var source = new UIWindowItemsPrefabSource(map);
        Assert.Equal(
            "shell_cell",
            source.GetRewardPrefab(new ProtoM2Item { id = 5, reward_prefab = "own" })!.GetRewardPrefab()
        );
        // Id 6 matches no key, so the section's default wins, even over the record's own template.
        Assert.Equal(
            "board_cell",
            source.GetRewardPrefab(new ProtoM2Item { id = 6, reward_prefab = "own" })!.GetRewardPrefab()
        );
        Assert.Equal("stock_cell", source.GetRewardPrefab(new ProtoInventoryItem())!.GetRewardPrefab());
        // Activity items share the inventory section's default.
        Assert.Equal("stock_cell", source.GetRewardPrefab(new ProtoActivityItem())!.GetRewardPrefab());
        Assert.Equal("", source.GetRewardPrefab(new ProtoM2Item { id = 5 })!.GetCustomRewardPrefab());
        // The map has no entry for packs, so the pack's own template is used; a record with
        // neither gets null.
        Assert.Equal("pack", source.GetRewardPrefab(new ProtoItemPack { reward_prefab = "pack" })!.GetRewardPrefab());
        Assert.Null(source.GetRewardPrefab(new ConfStockMap()));
    }

    // A letter or a purchase shows its grant from the records' own templates, and leaves out (with an error in the
    // log) a record that has none: the event tokens such grants carry must name theirs.
    [Theory]
    [InlineData("@liveops/lucky_river/token")]
    [InlineData("@liveops/season_pass/token")]
    [InlineData("@liveops/season_pass/token_boost")]
    public void The_event_tokens_a_grant_carries_have_a_view_and_a_chip(string id)
    {
        // The tokens come from the game's configs, so a token that loses a template there fails
        // here.
        using var game = TestGame.New();
        var token = game.Factory.Get<IConfigs>().Find<ProtoActivityItem>(id);
        var visuals = new SimpleRewardPrefabSource().GetRewardPrefab(token!)!;
        Assert.NotEmpty(visuals.GetRewardPrefab());
        Assert.NotEmpty(visuals.GetCustomRewardPrefab());
    }
}
