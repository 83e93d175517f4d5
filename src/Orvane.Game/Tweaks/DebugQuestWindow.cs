using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Quests;
using Orvane.Game.Story;
using Orvane.Game.Story.Cutscenes;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Tweaks;

/// <summary>The developer's quest list: every chapter with its missions, searchable, and a jump to any mission.</summary>
public sealed class DebugQuestWindow : DeveloperWindow<DebugQuestWindowScreen>
{
    public const string Template = "ui/debug_quests_window_layout";

    protected override string LayoutTemplate => Template;

    /// <summary>Shows the window already open, or opens a new one.</summary>
    public static async Task<DebugQuestWindow> OpenAsync(IFactory factory)
    {
        var windows = factory.Get<IUIWindowManager>();
        if (windows.Find<DebugQuestWindow>() is { } open)
        {
            open.Show();
            if (open.Screen is { } shown)
                shown.Window = open;
            return open;
        }
        var window = await OpenNewAsync<DebugQuestWindow>(factory, Template);
        if (window.Screen is { } screen)
            screen.Window = window;
        return window;
    }
}

/// <summary>
/// The quest list on screen. The shown rows and the scroll position are kept when the window closes, so that the
/// next window of the process opens where this one was left.
/// </summary>
public sealed class DebugQuestWindowScreen : UIScreen
{
    private static Vector2 _scrollPos;
    private static List<int>? _buff;

    /// <summary>The row copied for each shown chapter or mission; kept hidden in the template.</summary>
    public Node? _rowTemplate;

    /// <summary>Where the rows go, inside the scrolling list.</summary>
    public Node? _rowsRoot;

    public ScrollView? _scrollView;

    [NotCopied]
    private readonly List<Node> _rows = [];

    [NotCopied]
    private DebugQuestChooser? _chooser;

    public DebugQuestWindow? Window { get; set; }

    public DebugQuestsWindowDataContainer? DataContainer { get; private set; }

    /// <summary>Forgets the kept rows and scroll position, as a new process would.</summary>
    public static void ResetForTests()
    {
        _scrollPos = Vector2.Zero;
        _buff = null;
    }

    protected override void OnStarted()
    {
        var quests = _Factory.Get<QuestsManager>();
        var notifier = new DebugQuestNotifier();
        _chooser = new DebugQuestChooser(quests, _Factory.Find<CutscenePlayer>());
        notifier.OnQuestOpen += OnQuestChoose;
        var container = new DebugQuestsWindowDataContainer(quests, _Factory.Get<IConfigs>(), notifier);
        DataContainer = container;
        container.Changed += BuildRows;
        // The position is kept as the list scrolls: while the window is taken down its parts go one by one, and the
        // list's own rectangle may be gone before this screen hears of it.
        var kept = _scrollPos;
        if (_scrollView is not null)
            _scrollView.PositionChanged += position => _scrollPos = position;
        // The kept rows stand for the same chapters and missions of this window's own list.
        container.UpdateVisibleList(
            _buff?.Where(i => i < container.LocsAndQuests.Count).Select(i => container.LocsAndQuests[i]).ToList()
        );
        RestoreScroll(kept).Forget();
    }

    public void OnQuestChoose(DebugQuestData data)
    {
        _chooser?.OnChooseQuest(data);
        Window?.CloseImmediately();
    }

    protected override void OnDestroyed()
    {
        if (DataContainer is { } container)
            _buff = [.. container.VisibleList.Select(row => IndexOf(container, row)).Where(i => i >= 0)];
    }

    private static int IndexOf(DebugQuestsWindowDataContainer container, IDebugQuestWindowData row)
    {
        for (var i = 0; i < container.LocsAndQuests.Count; i++)
            if (ReferenceEquals(container.LocsAndQuests[i], row))
                return i;
        return -1;
    }

    // The list is laid out in the first frame; the kept position is set once it has its size.
    private async Task RestoreScroll(Vector2 kept)
    {
        await Frames.Next();
        await Frames.Next();
        if (_scrollView is not null && !IsDestroyed)
            _scrollView.NormalizedPosition = kept;
    }

    private void BuildRows()
    {
        foreach (var row in _rows)
            row.Destroy();
        _rows.Clear();
        if (_rowTemplate is null || _rowsRoot is null || DataContainer is null)
            return;
        foreach (var model in DataContainer.VisibleList)
        {
            var row = _rowTemplate.Clone(_rowsRoot);
            row.SetActive(true);
            row.GetComponent<DebugQuestWindowDataModelHolder>()?.SetViewModel(model, false);
            _rows.Add(row);
        }
    }
}
