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

/// <summary>The menu's rows: a group shows each of its children, labelled with the group's name.</summary>
[HeldBy("UIDebugTweakerScreenHolder")]
public sealed class UIDebugTweakerScreen : UIScreen, IViewModel
{
    /// <summary>The row the menu copies for each tweak; kept hidden in the template.</summary>
    public Node? _rowTemplate;

    /// <summary>Where the rows go, inside the scrolling list.</summary>
    public Node? _rowsRoot;

    [NotCopied]
    private readonly List<Node> _rows = [];

    public ViewModelList<UIDebugTweakerButtonModelView> Buttons { get; } = new();

    public void Initialize(IReadOnlyList<TweakButtonBase> buttons)
    {
        Buttons.Clear();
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
        BuildRows();
        Node.GetComponent<UIDebugTweakerScreenHolder>()?.SetViewModel(this, false);
    }

    /// <summary>Closes the menu first unless the tweak repeats, so that a window the tweak opens is not under it.</summary>
    public void ClickButton(UIDebugTweakerButtonModelView buttonView, TweakButtonBase button, TweakButtonBase? parent)
    {
        if (!button.Repetitive && parent is not { Repetitive: true })
            _Factory.Get<IUIWindowManager>().Close<UIDebugTweakerWindow>();
        if (button is TweakButtonSimple { ApplyAction: { } action })
            action();
    }

    private void BuildRows()
    {
        foreach (var row in _rows)
            row.Destroy();
        _rows.Clear();
        if (_rowTemplate is null || _rowsRoot is null)
            return;
        var resorter = _rowsRoot.GetComponent<VerticalButtonListResorter>();
        foreach (var model in Buttons)
        {
            var row = _rowTemplate.Clone(_rowsRoot);
            // A tweak that repeats stays under the pointer for its next tap; the others go to the foot once run.
            if (model.Repeats && resorter is not null && row.GetComponent<Button>() is { } button)
                resorter.KeepInPlace(button);
            row.SetActive(true);
            row.GetComponent<UIDebugTweakerButtonModelViewHolder>()?.SetViewModel(model, false);
            _rows.Add(row);
        }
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

    public Property<string> TextTitle { get; } = new();

    [BindableMethod]
    public void Click() => _click?.Invoke(this);
}
