using Orvane.Core;
using Orvane.Game.Quests;
using Orvane.Game.Shell;
using Orvane.Game.Support;

namespace Orvane.Game.Tweaks;

/// <summary>The tweaks of the player services: support and the story's quests.</summary>
public static partial class Tweaks
{
    private static void SupportTweaks(TweakerInterface ti) =>
        Group(
            ti,
            "Support",
            TweakOpts.ShowOnDevice,
            TweakerTag.TECH,
            "Maнипуляции с поддержкой",
            [
                ("+UnreadMsg", "Добавить  непрочитанное сообщение от поддержки", () =>
                    GetTechSupportProxy()?.DevAddUnread()
                ),
                ("-UnreadMsg", "Убрать непрочитанное сообщении от поддержки", () =>
                    GetTechSupportProxy()?.DevRemoveUnread()
                ),
                ("DisableTolv", "Выключить толв поддержку", () => GetTechSupportProxy()?.DevChangeTolvEnabled()),
                ("BreakTolv", "Виджет толв падает с ошибкой", () => GetTechSupportProxy()?.DevBreakTolv()),
            ]
        );

    /// <summary>The support entry point, when the container's support service is the game's own proxy.</summary>
    public static TechSupportProxy? GetTechSupportProxy()
    {
        if (_ctx?.Fac.GetIfBound<ITechSupport>() is TechSupportProxy proxy)
            return proxy;
        if (_ctx is { } ctx)
            Notice(ctx.Fac, "Support is not available in this game");
        return null;
    }

    // Moving to the end of the chapter restarts the layer, so that every screen is built on the new quest state.
    private static void LastChapterQuest(TweaksContext ctx)
    {
        if (ctx.Fac.GetIfBound<QuestsManager>() is not { } quests)
            return;
        quests.DebugSetLastMissionForCurrentChapter();
        EventBus.Fire(new RestartSignal(false));
    }

    private static void LogQuestsPrice(TweaksContext ctx)
    {
        if (ctx.Fac.GetIfBound<QuestsManager>() is { } quests)
            Log.Info(string.Format("--- {0} ---", quests.GetPrice()));
    }
}
