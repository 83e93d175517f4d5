using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.UIKit.Lists;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Tweaks;

/// <summary>
/// The developer's list check: a scrolling list fed as many blank rows as asked for, to try how a list of that length
/// lays out, scrolls and reuses its rows.
/// </summary>
public sealed class DebugListWindow : DeveloperWindow<DebugListWindowScreen>
{
    public const string Template = "ui/debug_list_window_layout";

    protected override string LayoutTemplate => Template;

    public static Task<DebugListWindow> OpenAsync(IFactory factory) =>
        FrontOrOpenAsync<DebugListWindow>(factory, Template);
}

/// <summary>The list check on screen: its buttons change how many rows the list's blank source gives.</summary>
public sealed class DebugListWindowScreen : UIScreen
{
    public const uint Step = 10;
    public const uint MaxRows = 1000;

    public DebugSource? _source;
    public Text? _countText;

    public uint Count => _source?._count ?? 0;

    protected override void OnStarted() => ShowCount();

    public void MoreRows_Button() => SetCount(Math.Min(Count + Step, MaxRows));

    public void FewerRows_Button() => SetCount(Count - Math.Min(Count, Step));

    public void SetCount(uint count)
    {
        // The source sees the new count on its next frame and has the list lay itself out again.
        if (_source is not null)
            _source._count = count;
        ShowCount();
    }

    private void ShowCount()
    {
        if (_countText is not null)
            _countText.Value = Count == 1 ? "1 row" : Count + " rows";
    }
}
