using Orvane.Game.Tweaks;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Activities.StoryQuest;

/// <summary>The developer menu's buttons of the story quest: begin again, hand out story finds; start and end it.</summary>
public static class StoryQuestTweaks
{
    public const string EventId = "@liveops/story_quest/event";

    // The craft basket twice, each in its own transaction, then a paper lantern and a lantern string.
    private static readonly string[] Rewards =
    [
        "@m2/items/story/craft_basket",
        "@m2/items/story/craft_basket",
        "@m2/items/story/lantern_2",
        "@m2/items/story/lantern_3",
    ];

    public static void Add(TweakerInterface ti, TweaksContext ctx) =>
        Orvane.Game.Tweaks.Tweaks.Group(
            ti,
            "Story Quest",
            TweakOpts.None,
            TweakerTag.ITEMS,
            "",
            [
                (
                    "Reset progress",
                    "",
                    EventTweaks.Needs(ctx, EnumActivityType.STORY_QUEST, "Story quest", () =>
                        StoryQuestWindowOpener.Running(ctx.Fac)?.ResetProgress()
                    )
                ),
                ("Add rewards", "", () => AddRewards(ctx)),
            ],
            TweakerTag.ITEMS
        );

    /// <summary>The quest's own group, listed on the device: the fixed buttons above with a start and an end.</summary>
    public static void AddLive(TweakerInterface ti, TweaksContext ctx) =>
        EventTweaks.Group(
            ti,
            ctx,
            EventId,
            "Story Quest",
            [
                ("Start", () => EventTweaks.Start(ctx, EventId, 1209600)),
                ("Reset progress", () => StoryQuestWindowOpener.Running(ctx.Fac)?.ResetProgress()),
                ("Add rewards", () => AddRewards(ctx)),
                ("End", () => EventTweaks.End(ctx, EventId)),
            ]
        );

    // The finds come whether or not the quest runs, each through the menu's own grant.
    private static void AddRewards(TweaksContext ctx)
    {
        foreach (var id in Rewards)
            Orvane.Game.Tweaks.Tweaks.ItemAddDebug(ctx, ConfigHash.NumericId(id), 1);
    }
}
