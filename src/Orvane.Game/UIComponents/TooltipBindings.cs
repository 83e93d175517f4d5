using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Tooltips;

namespace Orvane.Game.UIComponents;

/// <summary>The tooltips' share of the container: the record that names their bubble templates.</summary>
public static class TooltipBindings
{
    public const string SourcePath = TooltipView.DEFAULT_TOOLTIP_CONFIG_PATH;

    public static void Bind(IFactory factory) =>
        factory.BindCreator<ProtoTooltipSource>(() =>
            factory.Get<IConfigs>().Find<ProtoTooltipSource>(SourcePath)
            ?? throw new InvalidOperationException("Invalid config: " + SourcePath)
        );
}
