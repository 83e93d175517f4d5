using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.UIComponents;

/// <summary>Shortcuts windows use around flying rewards: item icons, lifting a counter above a window, flying copies.</summary>
public static class GameUIExtensions
{
    /// <summary>The icon of the item's record when it has one, else the empty text.</summary>
    public static string GetItemIcon(IReadOnlyItemAmount item, IConfigs configs) =>
        configs.Find<ConfBase>(item.ProtoId) is IIconHolder holder ? holder.GetIcon() : "";

    /// <summary>
    /// Lifts the counter that rewards of the prototype fly to just above the window's canvas, so the player sees it
    /// count while the window stays open; none when the screen below has no such counter.
    /// </summary>
    public static Node? ShowWidget(IFactory factory, Node tfm, uint protoId)
    {
        if (RewardsVFX.GetFlyTargetResolver(factory)?.Resolve(protoId)?.TargetTransform is not { } target)
            return null;
        var canvas = tfm.GetComponent<Canvas>()
            ?? throw new InvalidOperationException($"[{tfm.GetFullPath()}] ShowWidget needs a canvas on the window");
        var lifted = target.AddComponentOnce<Canvas>();
        lifted.OverrideSorting = true;
        lifted.SortingLayer = canvas.SortingLayer;
        lifted.SortingOrder = canvas.SortingOrder + 1;
        return target;
    }

    /// <summary>A copy of the template to fly, under the given parent or else under the template's screen.</summary>
    public static T MakeFlyingGraphic<T>(T tpl, Node? parent)
        where T : Component
    {
        var clone = tpl.Node.CloneTpl();
        var under = parent ?? tpl.Node.GetComponentInParent<UIScreenBase>(includeInactive: true)?.Node;
        if (under is not null)
            clone.SetParent(under, keepWorldPosition: true);
        return clone.GetComponent<T>()
            ?? throw new InvalidOperationException($"[{tpl.Node.GetFullPath()}] the copy lost its {typeof(T).Name}");
    }
}
