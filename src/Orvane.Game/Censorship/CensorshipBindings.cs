/*
 * Registers two creators: one looks up the profanity record, the other builds the filter from that
 * record's word lists.
 */
using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Censorship;

/// <summary>The profanity filter's share of the container, over the words of its configuration record.</summary>
public static class CensorshipBindings
{
    public const string ProfanityPath = "@censorship/profanity";

    public static void Bind(IFactory factory)
    {
        // Find may yield null, so a missing record surfaces as an exception when this creator
        // runs, not while binding.
        factory.BindCreator<ConfProfanityFilter>(() =>
            factory.Get<IConfigs>().Find<ConfProfanityFilter>(ProfanityPath)
            ?? throw new InvalidOperationException("Invalid config: " + ProfanityPath)
        );
        factory.BindCreator<IProfanityFilter>(() =>
        {
            var conf = factory.Get<ConfProfanityFilter>();
            return new AhoCorasickCensor(conf.profanity, conf.whitelist);
        });
    }
}
