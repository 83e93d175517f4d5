using Orvane.UIKit.Mvvm;

namespace Orvane.UIKit.Tests.Bindings;

/// <summary>A small screen view model for the binding tests.</summary>
public sealed class ShopScreen : IViewModel
{
    public Property<int> Coins { get; } = new();
    public Property<string> Title { get; } = new();
    public Property<float> Fill { get; } = new();
    public Property<bool> Open { get; } = new();
    public ViewModelProperty<ShopRow> Featured { get; } = new();
    public ViewModelList<ShopRow> Rows { get; } = new();
    private Property<long> Secret { get; } = new();

    public int Bought { get; private set; }
    public string? Searched { get; private set; }

    public void SetSecret(long value) => Secret.Value = value;

    [BindableMethod]
    public void Buy() => Bought++;

    [BindableMethod]
    private void Search(string text) => Searched = text;
}

/// <summary>One row of the shop.</summary>
public sealed class ShopRow : IViewModel
{
    public ShopRow(string name) => Name.Value = name;

    public ShopRow()
        : this("") { }

    public Property<string> Name { get; } = new();
}

/// <summary>The holder of a shop template's root.</summary>
public sealed class ShopHolder : ModelHolder<ShopScreen>;

/// <summary>The holder of a row template's root.</summary>
public sealed class RowHolder : ModelHolder<ShopRow>;

/// <summary>Holds the row at a position of the shop's rows.</summary>
public sealed class RowSelector : CollectionItemSelector<ShopRow>;

/// <summary>Follows the shop's featured row.</summary>
public sealed class FeaturedHolder : ViewModelBindHolder<ShopRow>;

/// <summary>A component that is its own view model.</summary>
public sealed class Badge : ModelBehaviour<Badge>
{
    public Property<string> Caption { get; } = new();
}
