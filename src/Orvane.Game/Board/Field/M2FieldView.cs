using System.Numerics;
using Orvane.Engine;
using Orvane.Game.Board.Items;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board.Field;

/// <summary>
/// The visible side of the board field: one view model per cell and layer, a view for every item, the tile grid and
/// the selection marker.
/// </summary>
public sealed class M2FieldView : M2Field<IM2ItemViewModel>, IM2FieldView
{
    private readonly M2FieldItem _field;
    private readonly Func<string, Sprite?> _sprites;
    private readonly Func<string, Template?> _templates;
    private readonly Dictionary<EnumM2FieldLayer, Node> _holders = new();
    private readonly M2ItemCompoundViewStateProvider _providers = new(new M2ItemViewBaseStateProvider());

    public M2FieldView(M2FieldItem field, Func<string, Sprite?> sprites, Func<string, Template?> templates)
        : base(field.Conf)
    {
        _field = field;
        _sprites = sprites;
        _templates = templates;
    }

    /// <summary>The chain every cell sync runs: the base provider first, then those the screen attached.</summary>
    public M2ItemCompoundViewStateProvider Providers => _providers;

    public Node Root { get; private set; } = null!;

    /// <summary>The items the views show.</summary>
    public M2FieldItem FieldItem => _field;

    public M2TileGrid TileGrid { get; private set; } = null!;

    IM2TileGrid IM2FieldView.TileGrid => TileGrid;

    public Node? Selection { get; private set; }

    object? IM2FieldView.Selection => Selection;

    public M2Pos SelectedPos { get; private set; } = M2Pos.None;

    /// <summary>Builds the board under the screen's node, so that pointer hits on the board reach the screen.</summary>
    public void Setup(ConfM2E conf, Node screen)
    {
        Root = new Node("m2_root");
        Root.SetParent(screen);
        Root.Position = new Vector3(0, 0, conf.grid_offset_z);
        Root.GetOrAddComponent<SortingGroup>().SortingLayer = "M2Game";
        TileGrid = LoadTiles(conf.field_prefab);
        TileGrid.Init(Width, Height);
        foreach (var layer in Conf.layers_masks)
            SetupLayer(layer);
        Selection = LoadSelection(conf.selection_prefab);
        Deselect();
    }

    public Node? NewItemView(EnumM2FieldLayer layer, IM2Item item, M2Pos cell, bool clone)
    {
        if (!_holders.TryGetValue(layer, out var holder) || item.IsEmpty)
            return null;
        var node = InstantiateItemView(holder, TileGrid.GridPosToUIPos(cell), item);
        if (node is null)
            return null;
        var model = (M2ItemViewModel)At(layer, cell)!;
        node.GetComponent<M2ItemViewModelHolder>()!.SetViewModel(clone ? model.Clone() : model, false);
        // A clone shows the cell as it was; the cell's own model is brought up to date.
        SyncItemViewModel(model, item, cell, createView: false);
        return node;
    }

    /// <summary>A new item view under the layer holder at the local position, at scale zero for the animator to bring in.</summary>
    public Node? InstantiateItemView(Node? holder, Vector3 position, IM2Item item)
    {
        if (item.IsEmpty || holder is null)
            return null;
        var root = item.Proto is ProtoM2ItemWrapper ? M2ItemView.WrapperTemplate : null;
        var view = M2ItemView.Create(holder, _sprites, TileGrid.CellSize, _templates, root);
        // A block may carry a reward above it; its view goes here, over the block's visual.
        if (_holders.TryGetValue(EnumM2FieldLayer.Blocks, out var blocks) && holder == blocks)
            new Node("reward", view.Node).AddComponent<UIM2RewardContainer>();
        view.Node.LocalPosition = position;
        view.Node.LocalScale = Vector3.Zero;
        return view.Node;
    }

    public void SyncAll(EnumM2FieldLayer layer)
    {
        for (var x = Width - 1; x >= 0; x--)
        for (var y = Height - 1; y >= 0; y--)
        {
            var pos = new M2Pos(x, y);
            if (_field.At(layer, pos) is { IsEmpty: false } item && At(layer, pos) is { } model)
                SyncItemViewModel(model, item, pos);
        }
    }

    /// <summary>
    /// Brings a cell's view model in line with its item; an item that has no view yet gets one, at scale zero, for
    /// the animator to bring in.
    /// </summary>
    public void SyncItemViewModel(IM2ItemViewModel view, IM2Item item, M2Pos pos) =>
        SyncItemViewModel(view, item, pos, createView: true);

    private void SyncItemViewModel(IM2ItemViewModel view, IM2Item item, M2Pos pos, bool createView)
    {
        var model = (M2ItemViewModel)view;
        _providers.Sync(model, item, pos);
        if (createView && !item.IsEmpty && !model.HasView && LayerOf(model) is { } layer)
            NewItemView(layer, item, pos, clone: false);
    }

    private EnumM2FieldLayer? LayerOf(M2ItemViewModel model)
    {
        foreach (var layer in Conf.layers_masks)
            for (var x = 0; x < Width; x++)
            for (var y = 0; y < Height; y++)
                if (ReferenceEquals(At(layer, new M2Pos(x, y)), model))
                    return layer;
        return null;
    }

    /// <summary>Runs the providers again over the layer's items, for what changes with time or with the orders.</summary>
    public void RefreshStates(EnumM2FieldLayer layer)
    {
        for (var x = 0; x < Width; x++)
        for (var y = 0; y < Height; y++)
        {
            var pos = new M2Pos(x, y);
            if (
                _field.At(layer, pos) is { IsEmpty: false } item
                && At(layer, pos) is M2ItemViewModel { HasView: true } model
            )
                _providers.Sync(model, item, pos);
        }
    }

    public void AttachExternalItemViewProvider(IM2ItemViewStateProvider provider) => _providers.Add(provider);

    public void Select(M2Pos pos)
    {
        if (Selection is null)
            return;
        Selection.LocalPosition = TileGrid.GridPosToUIPos(pos) with { Z = 0 };
        Selection.SetActive(true);
        SelectedPos = pos;
    }

    public void Deselect()
    {
        if (Selection is not null)
            Selection.SetActive(false);
        SelectedPos = M2Pos.None;
    }

    public bool IsSelected(M2Pos pos) => !pos.IsNone() && pos == SelectedPos;

    public void SetToLayer(IM2ItemViewModel view, EnumM2FieldLayer layer)
    {
        if (view is M2ItemViewModel { ViewObject: { IsDestroyed: false } node })
            SetToLayer(node, layer);
    }

    public void SetToLayer(Node view, EnumM2FieldLayer layer)
    {
        if (_holders.TryGetValue(layer, out var holder) && view.Parent != holder)
            view.SetParent(holder, keepWorldPosition: true);
    }

    public void Dispose()
    {
        if (TileGrid is { IsDestroyed: false })
            TileGrid.Node.Destroy();
        foreach (var holder in _holders.Values)
            if (!holder.IsDestroyed)
                foreach (var child in holder.Children.ToArray())
                    child.Destroy();
        _holders.Clear();
        foreach (var layer in Conf.layers_masks)
            for (var x = 0; x < Width; x++)
            for (var y = 0; y < Height; y++)
                if (At(layer, new M2Pos(x, y)) is M2ItemViewModel model)
                    model.Reset();
        if (Root is { IsDestroyed: false })
            Root.Destroy();
    }

    private void SetupLayer(EnumM2FieldLayer layer)
    {
        var holder = new Node("Layer" + layer, Root);
        holder.LocalPosition = new Vector3(0, 0, layer == EnumM2FieldLayer.Blocks ? -0.1f : 0f);
        _holders[layer] = holder;
        for (var x = Width - 1; x >= 0; x--)
        for (var y = Height - 1; y >= 0; y--)
        {
            var pos = new M2Pos(x, y);
            var model = new M2ItemViewModel();
            model.Reset();
            SetAt(layer, pos, model, check: true);
            if (_field.At(layer, pos) is { IsEmpty: false } item)
                NewItemView(layer, item, pos, clone: false);
        }
    }

    /// <summary>The field template under the root: its tile grid lays the tiles under the cells.</summary>
    private M2TileGrid LoadTiles(string path)
    {
        var template = _templates(path) ?? throw new InvalidOperationException("Префаб не загрузился, путь: " + path);
        var field = template.Instantiate(null);
        field.SetParent(Root, keepWorldPosition: true);
        field.SetActive(true);
        return field.GetComponent<M2TileGrid>()
            ?? throw new InvalidOperationException("В префабе " + path + " отсутствует компонент M2TileGrid!");
    }

    /// <summary>The selection marker from its template, at the board's origin until a cell is selected.</summary>
    private Node LoadSelection(string path)
    {
        var template = _templates(path) ?? throw new InvalidOperationException("Префаб не загрузился, путь: " + path);
        var marker = template.Instantiate(null);
        marker.SetParent(Root, keepWorldPosition: true);
        marker.LocalPosition = Vector3.Zero;
        return marker;
    }
}
