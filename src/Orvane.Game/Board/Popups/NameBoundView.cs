using System.Reflection;
using Orvane.Engine;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Board.Popups;

/// <summary>
/// Shows a view model's properties on the nodes named after them: a flag switches its node on and off, a text fills
/// the node's <see cref="Text"/>, and a text on a node with an <see cref="Image"/> names that image's sprite.
/// </summary>
public sealed class NameBoundView : IDisposable
{
    private readonly List<(IValueProperty Property, Action Handler)> _bound = [];

    private NameBoundView() { }

    /// <summary>Binds every property of <paramref name="model"/> that has a node of its name under <paramref name="root"/>.</summary>
    public static NameBoundView Bind(Node root, object model)
    {
        var view = new NameBoundView();
        var nodes = new Dictionary<string, List<Node>>();
        Collect(root, nodes);
        foreach (var member in model.GetType().GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (
                member.GetValue(model) is not IValueProperty property
                || !nodes.TryGetValue(member.Name, out var targets)
            )
                continue;
            var world = root.World;
            void Show()
            {
                foreach (var node in targets)
                    Apply(node, property.UntypedValue, world);
            }
            property.OnValueChanged += Show;
            view._bound.Add((property, Show));
            Show();
        }
        return view;
    }

    public void Dispose()
    {
        foreach (var (property, handler) in _bound)
            property.OnValueChanged -= handler;
        _bound.Clear();
    }

    private static void Apply(Node node, object? value, World? world)
    {
        switch (value)
        {
            case bool on:
                node.SetActive(on);
                break;
            case string text when node.GetComponent<Text>() is { } label:
                label.Value = text;
                break;
            case string sprite when node.GetComponent<Image>() is { } image:
                image.Sprite = sprite.Length > 0 ? world?.Assets.Sprite(sprite) : null;
                image.Enabled = image.Sprite is not null;
                break;
            case int or uint or long when node.GetComponent<Text>() is { } number:
                number.Value = Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";
                break;
        }
    }

    private static void Collect(Node node, Dictionary<string, List<Node>> nodes)
    {
        foreach (var child in node.Children)
        {
            if (!nodes.TryGetValue(child.Name, out var list))
                nodes[child.Name] = list = [];
            list.Add(child);
            Collect(child, nodes);
        }
    }
}
