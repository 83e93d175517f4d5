using Orvane.Engine;
using Orvane.M2;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Board.Items;

/// <summary>The view model of one board cell's item: what its view shows, bound by member name.</summary>
public sealed class M2ItemViewModel : IM2ItemViewModel, IViewModel
{
    public Property<string> Icon { get; } = new();
    public Property<string> HitVfx { get; } = new();

    /// <summary>The picture over the icon of an item held in ice; empty for none.</summary>
    public Property<string> Cover { get; } = new();
    public Property<bool> IsMaxLevel { get; } = new();
    public Property<int> Level { get; } = new();
    public Property<int> Cost { get; } = new();
    public Property<bool> IsHighlighted { get; } = new();
    public Property<bool> IsRequested { get; } = new();
    public Property<bool> IsMoving { get; } = new();
    public Property<bool> HasSale { get; } = new();
    public Property<bool> IsNeedToOpened { get; } = new();
    public Property<bool> ShowProgress { get; } = new();
    public Property<(float, float)> Progress { get; } = new();
    public Property<int> Use { get; } = new();
    public Property<string> ChargeValue { get; } = new();
    public Property<float> ChargeProgress { get; } = new();
    public Property<string> ChargeIcon { get; } = new();

    /// <summary>The scene object that shows this cell's item, if any.</summary>
    public Node? ViewObject { get; private set; }

    private M2ItemViewIconOffsetController? _iconOffset;

    public bool HasView => ViewObject is { IsDestroyed: false };

    bool IM2ItemViewModel.ShowProgress => ShowProgress.Value;

    bool IM2ItemViewModel.IsMoving => IsMoving.Value;

    /// <summary>Binds the object that shows this item, and the icon offset controller inside it.</summary>
    public void SetViewObject(Node? view)
    {
        if (ReferenceEquals(view, ViewObject))
            return;
        ViewObject = view;
        _iconOffset = view?.GetComponentInChildren<M2ItemViewIconOffsetController>(includeInactive: true);
    }

    public void ApplySkin(ConfM2ItemSkin skin)
    {
        Icon.Value = skin.EnsureIcon();
        _iconOffset?.ApplyOffset(skin.icon_offset);
    }

    /// <summary>Back to an empty cell's look; the progress and the charge stay as they are.</summary>
    public void Reset()
    {
        ViewObject = null;
        _iconOffset = null;
        Icon.Value = "";
        HitVfx.Value = "";
        Cover.Value = "";
        IsMaxLevel.Value = false;
        Level.Value = 1;
        Cost.Value = 0;
        Use.Value = 1;
        IsHighlighted.Value = false;
        IsNeedToOpened.Value = false;
        ShowProgress.Value = false;
        IsRequested.Value = false;
        IsMoving.Value = false;
        HasSale.Value = false;
    }

    /// <summary>A copy of what the view shows, without its progress, charge or object.</summary>
    public M2ItemViewModel Clone()
    {
        var copy = new M2ItemViewModel();
        copy.Icon.Value = Icon.Value;
        copy.HitVfx.Value = HitVfx.Value;
        copy.Cover.Value = Cover.Value;
        copy.IsMaxLevel.Value = IsMaxLevel.Value;
        copy.Level.Value = Level.Value;
        copy.Cost.Value = Cost.Value;
        copy.IsHighlighted.Value = IsHighlighted.Value;
        copy.IsRequested.Value = IsRequested.Value;
        copy.IsNeedToOpened.Value = IsNeedToOpened.Value;
        copy.ShowProgress.Value = ShowProgress.Value;
        copy.IsMoving.Value = IsMoving.Value;
        copy.HasSale.Value = HasSale.Value;
        copy.Use.Value = Use.Value;
        return copy;
    }
}
