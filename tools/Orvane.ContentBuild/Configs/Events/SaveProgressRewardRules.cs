using Orvane.Schema;
using YamlDotNet.RepresentationModel;

namespace Orvane.ContentBuild.Configs.Events;

/// <summary>The save offer's levels rise: its repeats count from the last listed level, which must be the highest.</summary>
public sealed class SaveProgressRewardRules : IEventRules
{
    public void Check(EventRecord record, Type type)
    {
        if (EventRecord.Is<ProtoActivitySaveProgressRewardPart>(type))
            record.Rising(
                record.List("level_for_activate").Select(n => ((YamlNode?)n, n)),
                "level {0} comes after level {1}"
            );
    }
}
