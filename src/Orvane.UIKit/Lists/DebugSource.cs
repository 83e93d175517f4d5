using Orvane.Engine;

namespace Orvane.UIKit.Lists;

/// <summary>Feeds the list beside it a set number of unbound rows, to try a list's look and scrolling.</summary>
public sealed class DebugSource : Component, IListSource
{
    public uint _count = 10;

    [NotCopied]
    private AbstractVirtualList? _virtualList;

    [NotCopied]
    private uint _oldCount;

    public int Count => (int)_count;

    public void SetItem(Node view, int index) { }

    protected override void OnCreated()
    {
        _virtualList = GetComponent<AbstractVirtualList>();
        _virtualList?.SetSource(this);
        _oldCount = _count;
    }

    protected override void OnUpdate()
    {
        if (_count == _oldCount)
            return;
        _oldCount = _count;
        _virtualList?.Invalidate();
    }
}
