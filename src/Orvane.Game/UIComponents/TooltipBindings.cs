using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.UIComponents;

/// <summary>The tooltips' share of the container: the record that names their bubble templates.</summary>
public static class TooltipBindings
{
    public const string SourcePath = "@ui_tooltips_base";

    public static void Bind(IFactory factory) =>
        factory.BindCreator<ProtoTooltipSource>(() =>
            factory.Get<IConfigs>().Find<ProtoTooltipSource>(SourcePath)
            ?? throw new InvalidOperationException("Invalid config: " + SourcePath)
        );
}
