using Orvane.Engine;

namespace Orvane.UIKit.Lists;

/// <summary>The data side of a virtual list: how many items, and binding a cell to one of them.</summary>
public interface IListSource
{
    int Count { get; }

    /// <summary>Binds the cell <paramref name="view"/> to the item at <paramref name="index"/>.</summary>
    void SetItem(Node view, int index);
}

/// <summary>A list source that picks the template of each row; null means the list's default template.</summary>
public interface IPrefabSource
{
    Node? PrefabAt(int index);
}
