using Orvane.Core;
using Orvane.Engine;

namespace Orvane.UIKit.Views;

/// <summary>A list view whose new items are injected by the container, with extra arguments set by the screen.</summary>
public sealed class FactorySimpleItemsView : SimpleItemsView, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private IFactory? _factory = null;

    [NotCopied]
    private object[]? _deps;

    /// <summary>The extra injection arguments of the items made from now on.</summary>
    public void SetDeps(object[] deps) => _deps = deps;

    protected override void PrepareItem(Node item)
    {
        base.PrepareItem(item);
        _factory?.InjectRecursive(item, _deps ?? []);
    }
}

/// <summary>A list view whose items may be made before the view itself is injected; those are injected once it is.</summary>
public sealed class SimpleItemsWithInjectionView : SimpleItemsView, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private IFactory? _factory = null;

    [NotCopied]
    private bool _injected;

    public void FinishInjection()
    {
        _injected = true;
        if (_factory is null)
            return;
        foreach (var item in CreatedItems.ToList())
            _factory.InjectRecursive(item);
    }

    protected override void PrepareItem(Node item)
    {
        if (_factory is not null && _injected)
            _factory.InjectRecursive(item);
        base.PrepareItem(item);
    }
}
