using Orvane.Core;
using Orvane.Game.Scripting;
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.Game.Activities.RoyalLeague;

/// <summary>The league as its lesson sees it: whether the player stands alone in the group.</summary>
public sealed class RoyalLeagueScriptBindings
{
    private const string File = "game/royal_league";

    public void Register(Types types)
    {
        var t = new NativeTable(types.ns, File);
        // A player alone in the group is first whatever the score: the lesson says what is true for them.
        t.Func("RoyalLeagueAlone", Codecs.Bool, () => Alone(TRELKIntegration.Factory));
    }

    /// <summary>The running league's group holds the player alone, or no league runs.</summary>
    public static bool Alone(IFactory? factory) =>
        factory
            ?.Find<IActivityManager>()
            ?.FindRunningActivityByType(EnumActivityType.ROYAL_LEAGUE)
            ?.FindImplementation<IRoyalLeagueManager>()
            ?.GetCachedParticipants()
            is not { Count: > 1 };
}
