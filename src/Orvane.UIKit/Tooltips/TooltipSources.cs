using Orvane.Schema;

namespace Orvane.UIKit.Tooltips;

/// <summary>A tooltip content that names its own content template through the tooltip source record.</summary>
public interface ITooltipContent : INewTooltipContent
{
    string GetPrefabPath(ProtoTooltipSource source);
}

/// <summary>The component on a named content template's root that receives its content.</summary>
public interface ITooltipBehaviour
{
    void SetData(ITooltipContent? data);
}

/// <summary>Where the bubble and each content's template come from.</summary>
public interface ITooltipSource
{
    string GetContainerPath();

    string GetContentPath(ITooltipContent content);
}

/// <summary>The tooltip source over the game's tooltip record; the content decides which field applies.</summary>
public sealed class TooltipSourceBase(ProtoTooltipSource protoSource) : ITooltipSource
{
    private readonly ProtoTooltipSource _protoSource = protoSource;

    public string GetContainerPath() => _protoSource.container_prefab;

    public string GetContentPath(ITooltipContent content) => content.GetPrefabPath(_protoSource);
}

/// <summary>A text tooltip of the named-template kind.</summary>
public sealed class OldTextTooltipContent(string text) : ITooltipContent
{
    public const int BASE_FONT_SIZE = 45;

    public string Text = text;
    public int FontSize = BASE_FONT_SIZE;
    public int MaxWidth = 1000;

    public string GetPrefabPath(ProtoTooltipSource source) => source.tooltip_text_content_prefab;
}

/// <summary>A rewards tooltip of the named-template kind.</summary>
public sealed class TooltipRewardsContent(List<IReadOnlyItemAmount>? rewards) : ITooltipContent
{
    public List<IReadOnlyItemAmount>? Rewards = rewards;

    public string GetPrefabPath(ProtoTooltipSource source) => source.tooltip_rewards_prefab;
}
