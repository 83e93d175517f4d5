using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Lobby;
using Orvane.Game.Windows;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Tweaks;

/// <summary>The developer menu on screen: one row for each tweak marked to be shown on a device.</summary>
public sealed class UIDebugTweakerWindow : DeveloperWindow<UIDebugTweakerScreen>
{
    public const string Template = "ui/tweaker_window_layout";

    protected override string LayoutTemplate => Template;

    /// <summary>
    /// Opens the menu with the current tweaks; a menu already open comes to the front, over any window shown since but
    /// under one still opening (a level reached through a tweak), and is filled again.
    /// </summary>
    public static async Task<UIDebugTweakerWindow> OpenAsync(IFactory factory)
    {
        var window = await FrontOrOpenAsync<UIDebugTweakerWindow>(factory, Template);
        window.Screen?.Initialize(Tweaks.CurrentInterface?.Buttons ?? []);
        return window;
    }
}

/// <summary>
/// The menu's rows: a group shows each of its children, labelled with the group's name. The rows stay where they are
/// while the menu stands, so a tweak that repeats is tapped again where it was; the rows run since the menu was last
/// shown fly to the block of rows run at the list's foot when it opens next, and keep their green. Each joins the block
/// at its head, the latest run first, so the rows already there keep their places counted from the list's end: a
/// developer scrolled to the foot finds the row tapped last time where it was.
/// </summary>
[HeldBy("UIDebugTweakerScreenHolder")]
public sealed class UIDebugTweakerScreen : UIScreen, IViewModel
{
    /// <summary>The row the menu copies for each tweak; kept hidden in the template.</summary>
    public Node? _rowTemplate;

    /// <summary>Where the rows go, inside the scrolling list.</summary>
    public Node? _rowsRoot;

    [NotCopied]
    private readonly List<Node> _rows = [];

    // What each game's menu has run, kept from one showing of the menu to the next while the game runs.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<IFactory, RunRows> Runs = new();

    [NotCopied]
    private int _building;

    public ViewModelList<UIDebugTweakerButtonModelView> Buttons { get; } = new();

    [NotCopied]
    private Task _rowsLanded = Task.CompletedTask;

    /// <summary>Ends once the rows run since the menu was last shown have flown to the foot and the list stands still.</summary>
    public Task RowsLanded => _rowsLanded;

    public void Initialize(IReadOnlyList<TweakButtonBase> buttons)
    {
        Buttons.Clear();
        var seen = new Dictionary<string, int>();
        foreach (var button in buttons)
        {
            if (!button.ShowOnDevice)
                continue;
            if (button.Buttons.Count > 0)
                foreach (var child in button.Buttons)
                    Buttons.Add(
                        new(
                            button.Name + " " + child.Name,
                            row => ClickButton(row, child, button),
                            child.Repetitive || button.Repetitive
                        )
                    );
            else
                Buttons.Add(new(button.Name, row => ClickButton(row, button, null), button.Repetitive));
        }
        // Two rows may share a label; the n-th row of a label is one row from one showing to the next.
        foreach (var row in Buttons)
        {
            var n = seen[row.TextTitle.Value] = seen.GetValueOrDefault(row.TextTitle.Value) + 1;
            row.Key = row.TextTitle.Value + "#" + n;
        }
        BuildRows();
        Node.GetComponent<UIDebugTweakerScreenHolder>()?.SetViewModel(this, false);
        _rowsLanded = FlyRunRowsToTheFoot(++_building);
        _rowsLanded.Forget();
    }

    /// <summary>Closes the menu first unless the tweak repeats, so that a window the tweak opens is not under it.</summary>
    public void ClickButton(UIDebugTweakerButtonModelView buttonView, TweakButtonBase button, TweakButtonBase? parent)
    {
        Memory()?.Ran(buttonView.Key);
        if (!button.Repetitive && parent is not { Repetitive: true })
            _Factory.Get<IUIWindowManager>().Close<UIDebugTweakerWindow>();
        if (button is TweakButtonSimple { ApplyAction: { } action })
            action();
    }

    private RunRows? Memory() => _Factory is { } factory ? Runs.GetValue(factory, _ => new RunRows()) : null;

    private void BuildRows()
    {
        foreach (var row in _rows)
            row.Destroy();
        _rows.Clear();
        if (_rowTemplate is null || _rowsRoot is null)
            return;
        var memory = Memory();
        // The rows not yet sent to the foot keep the catalogue's order; those sent there follow, the last sent first.
        var ordered = Buttons
            .Where(m => memory?.AtTheFoot(m.Key) is not true)
            .Concat(memory?.Foot.SelectMany(k => Buttons.Where(m => m.Key == k)) ?? [])
            .ToList();
        foreach (var model in ordered)
        {
            var row = _rowTemplate.Clone(_rowsRoot);
            row.SetActive(true);
            row.GetComponent<UIDebugTweakerButtonModelViewHolder>()?.SetViewModel(model, false);
            if (memory?.HasRun(model.Key) is true)
                row.GetComponent<ButtonColorOnClick>()?.ApplyClickedColor();
            _rows.Add(row);
        }
    }

    // One row after the other, as a press of each would have sent it; a row whose flight the menu's next filling cut
    // short goes at the showing after.
    private async Task FlyRunRowsToTheFoot(int building)
    {
        if (Memory() is not { } memory || _rowsRoot?.GetComponent<VerticalButtonListResorter>() is not { } resorter)
            return;
        foreach (var key in memory.Waiting.ToList())
        {
            if (RowOf(key)?.GetComponent<Button>() is not { } button)
            {
                memory.Forget(key);
                continue;
            }
            await resorter.Resort(button, HeadOfTheFoot(memory));
            if (building != _building || button.IsDestroyed || IsDestroyed)
                return;
            memory.Landed(key);
        }
    }

    // The first row of the block at the foot, before which the next row to go there lands; none while it is empty.
    private Node? HeadOfTheFoot(RunRows memory) => memory.Foot.Count == 0 ? null : RowOf(memory.Foot[0]);

    private Node? RowOf(string key) =>
        _rows.FirstOrDefault(r =>
            r.GetComponent<UIDebugTweakerButtonModelViewHolder>()?.ViewModel is UIDebugTweakerButtonModelView m
            && m.Key == key
        );

    /// <summary>
    /// The rows a game's menu has run: those waiting to go to the foot, and those gone there, the last gone first.
    /// </summary>
    private sealed class RunRows
    {
        private readonly List<string> _waiting = [];
        private readonly List<string> _foot = [];

        public IReadOnlyList<string> Waiting => _waiting;

        public IReadOnlyList<string> Foot => _foot;

        public bool AtTheFoot(string key) => _foot.Contains(key);

        public bool HasRun(string key) => _foot.Contains(key) || _waiting.Contains(key);

        public void Ran(string key)
        {
            if (!HasRun(key))
                _waiting.Add(key);
        }

        public void Landed(string key)
        {
            _waiting.Remove(key);
            _foot.Insert(0, key);
        }

        public void Forget(string key) => _waiting.Remove(key);
    }
}

/// <summary>One row of the menu: its label and what a click does.</summary>
[HeldBy("UIDebugTweakerButtonModelViewHolder")]
public sealed class UIDebugTweakerButtonModelView : IViewModel
{
    private readonly Action<UIDebugTweakerButtonModelView>? _click;

    public UIDebugTweakerButtonModelView(
        string title,
        Action<UIDebugTweakerButtonModelView>? click,
        bool repeats = false
    )
    {
        TextTitle.Value = title;
        _click = click;
        Repeats = repeats;
    }

    /// <summary>Whether the tweak is meant to be run again and again with the menu open (a +1 or a -1).</summary>
    public bool Repeats { get; }

    /// <summary>The row's label and its place among the rows of that label, the same at every showing of the menu.</summary>
    public string Key { get; set; } = "";

    public Property<string> TextTitle { get; } = new();

    [BindableMethod]
    public void Click() => _click?.Invoke(this);
}
