using Orvane.Core;
using Orvane.Game.Activities.Thunder;
using Orvane.Game.Tweaks;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Activities.StoryQuest;

/// <summary>The developer menu's buttons of the story quest: start it, begin again, hand out story finds, end it.</summary>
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

    public static void Add(TweakerInterface ti, TweaksContext ctx)
    {
        List<(string Name, TweakerTag Tag, Action Action)> children =
        [
            ("Start", TweakerTag.TECH, () => OrderEventsTweaks.Start(ctx, EventId, 1209600)),
            ("Reset progress", TweakerTag.ITEMS, () => StoryQuestWindowOpener.Running(ctx.Fac)?.ResetProgress()),
            ("Add rewards", TweakerTag.ITEMS, () => AddRewards(ctx)),
            ("End", TweakerTag.TECH, () => OrderEventsTweaks.End(ctx, EnumActivityType.STORY_QUEST)),
        ];
        var buttons = new List<TweakButtonBase>();
        foreach (var (label, tag, action) in children)
            buttons.Add(ti.GetButton(new TweakDescription(label, "", [tag.ToString()], TweakOpts.None, null), action));
        ti.AddToolbarButtons(
            new TweakDescription("Story Quest", "", [TweakerTag.TECH.ToString()], TweakOpts.None, null),
            buttons
        );
    }

    private static void AddRewards(TweaksContext ctx)
    {
        var economics = ctx.Fac.Get<Economy.IEconomics>();
        foreach (var id in Rewards)
        {
            var info = Analytics.AnalyticsExtensions.ToEconomics(new Analytics.Catalogue.EventDebug());
            using var transaction = economics.GetContext(info);
            transaction.Add(ConfigHash.NumericId(id), 1);
        }
    }
}
