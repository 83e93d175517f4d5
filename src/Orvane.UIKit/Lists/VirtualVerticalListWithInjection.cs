using Orvane.Core;
using Orvane.Engine;

namespace Orvane.UIKit.Lists;

/// <summary>A vertical list whose cells are injected by the container, also those made before the list itself was.</summary>
public class VirtualVerticalListWithInjection : VirtualVerticalList, IInjectionTarget
{
    [InjectOptional, NotCopied]
    protected IFactory? _factory = null;

    [NotCopied]
    private bool _injected;

    public virtual void FinishInjection()
    {
        _injected = true;
        if (_factory is null || _activeCellsList.Count == 0)
            return;
        foreach (var child in Node.Children.ToArray())
            _factory.InjectRecursive(child);
    }

    protected override Cell CreateCell(Node? template, int index)
    {
        var cell = base.CreateCell(template, index);
        if (_factory is not null && _injected)
            _factory.InjectRecursive(cell.View);
        return cell;
    }
}
