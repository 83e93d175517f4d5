using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.UIKit.Lists;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Tweaks;

/// <summary>
/// The developer's check of animated list edits: a list of numbered rows where a row can be sent to the top or taken
/// out, and a new row added at the top, each edit played by the list itself.
/// </summary>
public sealed class DebugReorderListWindow : DeveloperWindow<DebugReorderListWindowScreen>
{
    public const string Template = "ui/debug_reorder_list_window_layout";

    protected override string LayoutTemplate => Template;

    public static Task<DebugReorderListWindow> OpenAsync(IFactory factory) =>
        FrontOrOpenAsync<DebugReorderListWindow>(factory, Template);
}

/// <summary>The animated list check on screen: its rows and the edits its buttons ask of the list.</summary>
public sealed class DebugReorderListWindowScreen : UIScreen
{
    public const int FirstRows = 12;

    public VirtualVerticalListWithReorder? _list;
    public Text? _countText;

    [NotCopied]
    private readonly List<DebugReorderRow> _rows = [];

    [NotCopied]
    private ReorderableSource<DebugReorderRow>? _source;

    [NotCopied]
    private int _made;

    public IReadOnlyList<DebugReorderRow> Rows => _rows;

    protected override void OnStarted()
    {
        for (var i = 0; i < FirstRows; i++)
            _rows.Add(NewRow());
        if (_list is not null)
            _source = new ReorderableSource<DebugReorderRow>(_rows, _list);
        ShowCount();
    }

    /// <summary>A new row slides in at the top of the list.</summary>
    public void AddRow_Button() => Edit(source => source.InsertAnimated(0, NewRow(), token: DestroyToken)).Forget();

    /// <summary>The row moves to the top, the rows above it moving down one place each.</summary>
    public void ToTop(DebugReorderRow row)
    {
        var index = _rows.IndexOf(row);
        if (index > 0)
            Edit(source => source.ReorderAnimated(index, 0, DestroyToken)).Forget();
    }

    /// <summary>The row shrinks away and the rows below it close the gap.</summary>
    public void Remove(DebugReorderRow row)
    {
        var index = _rows.IndexOf(row);
        if (index >= 0)
            Edit(source => source.RemoveAnimated(index, token: DestroyToken)).Forget();
    }

    // One edit plays at a time: while one runs the buttons ask for nothing (an insert asked for then would stay in
    // the rows unseen), and the count follows the rows as each edit lands.
    private async Task Edit(Func<ReorderableSource<DebugReorderRow>, Task> start)
    {
        if (_source is not { } source || _list is null or { IsAnimating: true })
            return;
        var edit = start(source);
        ShowCount();
        await edit;
        ShowCount();
    }

    private DebugReorderRow NewRow() => new(++_made, this);

    private void ShowCount()
    {
        if (_countText is { IsDestroyed: false } text)
            text.Value = _rows.Count == 1 ? "1 row" : _rows.Count + " rows";
    }
}

/// <summary>One numbered row of the animated list check, with its two buttons.</summary>
[HeldBy("DebugReorderRowHolder")]
public sealed class DebugReorderRow : IViewModel
{
    private readonly DebugReorderListWindowScreen _screen;

    public DebugReorderRow(int number, DebugReorderListWindowScreen screen)
    {
        _screen = screen;
        Number = number;
        Name.Value = "Row " + number;
    }

    public int Number { get; }

    public Property<string> Name { get; } = new();

    [BindableMethod]
    public void ToTop_Button() => _screen.ToTop(this);

    [BindableMethod]
    public void Remove_Button() => _screen.Remove(this);
}
