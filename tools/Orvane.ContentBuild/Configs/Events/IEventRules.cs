namespace Orvane.ContentBuild.Configs.Events;

/// <summary>
/// One live event's figures that cannot work in the game, checked at build time: each event's rules stand in a file
/// of their own here, found by the check with no list to extend.
/// </summary>
public interface IEventRules
{
    /// <summary>Checks a record of the given class, if it is one of the event's.</summary>
    void Check(EventRecord record, Type type);
}
