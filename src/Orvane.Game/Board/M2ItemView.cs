using System.Numerics;
using Orvane.Engine;

namespace Orvane.Game.Board;

/// <summary>
/// Shows one cell's item: its icon sprite, dimmed while it waits to be opened; follows its view model. Unbound, it
/// keeps its last look, so a view on its way out still shows what it was.
/// </summary>
public sealed class M2ItemView : Component
{
    private M2ItemViewModel? _model;
    private Func<string, Sprite?> _sprites = _ => null;

    public SpriteRenderer Icon { get; private set; } = null!;

    /// <summary>The visual part that animations scale and shake, so the node itself can keep its cell position.</summary>
    public Node Visual { get; private set; } = null!;

    public M2ItemViewModel? Model => _model;

    /// <summary>Builds an item view node: a visual child holding the icon.</summary>
    public static M2ItemView Create(Node parent, Func<string, Sprite?> sprites, float cellSize)
    {
        var node = new Node("item");
        node.SetParent(parent);
        var visual = new Node("visual", node);
        var icon = new Node("icon", visual).AddComponent<SpriteRenderer>();
        icon.SortingLayer = "M2Game";
        icon.SortingOrder = 10;
        var view = node.AddComponent<M2ItemView>();
        view.Icon = icon;
        view.Visual = visual;
        view._sprites = sprites;
        view.CellSize = cellSize;
        return view;
    }

    public float CellSize { get; private set; } = 1f;

    public void Bind(M2ItemViewModel? model)
    {
        if (_model is not null)
        {
            _model.Icon.OnValueChanged -= Refresh;
            _model.IsNeedToOpened.OnValueChanged -= Refresh;
        }
        _model = model;
        if (model is not null)
        {
            model.SetViewObject(Node);
            model.Icon.OnValueChanged += Refresh;
            model.IsNeedToOpened.OnValueChanged += Refresh;
            Refresh();
        }
    }

    private void Refresh()
    {
        var sprite = _model is { } m && !string.IsNullOrEmpty(m.Icon.Value) ? _sprites(m.Icon.Value) : null;
        Icon.Sprite = sprite;
        Icon.Color = _model is { IsNeedToOpened.Value: true } ? new Color(0.75f, 0.75f, 0.8f, 1f) : Color.White;
        if (sprite is not null)
        {
            // Items fill most of their cell, whatever size their art was drawn at.
            var size = MathF.Max(sprite.WorldSize.X, sprite.WorldSize.Y);
            var scale = size > 0 ? CellSize * 1.1f / size : 1f;
            Icon.Node.LocalScale = new Vector3(scale, scale, 1);
        }
    }

    protected override void OnDestroyed() => Bind(null);
}
