using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.ItemInfo;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.SuperDrop;

/// <summary>Every board item a stage may drop, the ones the open orders favour marked.</summary>
public sealed class UISuperDropPossibleRewardsScreen
    : ModelHolder<UISuperDropPossibleRewardsScreen>,
        IViewModel,
        IInjectionTarget,
        IUISelf
{
    [InjectOptional, NotCopied]
    private ConfUISuperDropPossibleRewardsLocalization? _texts = null;

    [InjectOptional, NotCopied]
    private IActivity? _activity = null;

    /// <summary>Where the item cells go, and the cell template they are made from.</summary>
    public Node? _grid;
    public string _cellTemplate = "";

    [NotCopied]
    private UIWindowBase? _self;

    [NotCopied]
    private ActivitySuperDrop? _part;

    [NotCopied]
    private int _fill;

    public ViewModelList<UIM2ItemViewModel> Items { get; } = new();
    public Property<string> TextTitle { get; } = new() { Value = "" };
    public Property<string> TextSubTitle { get; } = new() { Value = "" };
    public Property<string> TextDescription { get; } = new() { Value = "" };
    public Property<string> Sprite { get; } = new() { Value = "" };

    public void BindSelf(UIWindowBase self) => _self = self;

    public void BeforeInjection() { }

    public void FinishInjection()
    {
        TextDescription.Value = _texts?.description ?? "";
        _part = _activity?.FindImplementation<ActivitySuperDrop>();
        Resubscribe();
        SetViewModel(this, false);
    }

    public void Setup(List<UIM2ItemViewModel> items, int index, string title, string spriteRef)
    {
        TextTitle.Value = title;
        if (_texts is not null)
            TextSubTitle.Value = _texts.subtitle.Replace("{0}", (index + 1).ToString());
        Sprite.Value = spriteRef;
        Items.Clear();
        Items.AddRange(items);
        FillGrid().Forget();
    }

    public void Close() => _self?.Close();

    // Only a shown window goes away at a claim, as the main window does; a hidden one waits to be shown again.
    protected override void OnEnabled() => Resubscribe();

    protected override void OnDisabled()
    {
        if (_part is not null)
            _part.OnStageRewarding -= Close;
    }

    private void Resubscribe()
    {
        if (_part is null)
            return;
        _part.OnStageRewarding -= Close;
        _part.OnStageRewarding += Close;
    }

    // The cells load before they are made: the window opens while other loads may be under way (a reward's flight, the
    // board's art), and a cell made on the spot would stall them. Cells already loaded are made at once; a later fill
    // takes the place of one still loading.
    private async Task FillGrid()
    {
        if (_grid is null || string.IsNullOrEmpty(_cellTemplate))
            return;
        var fill = ++_fill;
        foreach (var child in _grid.Children.ToArray())
            child.Destroy();
        var items = Items.ToList();
        await Assets.PreloadAsync<Node>(_cellTemplate, items.Count, _self?.AssetMark ?? 0);
        if (IsDestroyed || fill != _fill || _grid is not { IsDestroyed: false } grid)
            return;
        foreach (var item in items)
            if (Assets.Request<Node>(_cellTemplate, new Assets.Params(true, grid, false)) is { } cell)
                cell.GetComponent<UIM2ItemViewHolder>()?.Bind(item);
    }

    protected override void OnDestroyed()
    {
        OnDisabled();
        base.OnDestroyed();
    }
}
