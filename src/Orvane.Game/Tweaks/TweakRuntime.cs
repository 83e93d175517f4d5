using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tweaks;

/// <summary>How the developer menu treats a button.</summary>
[Flags]
public enum TweakOpts
{
    None = 0,

    /// <summary>Listed by the tweak window on a device.</summary>
    ShowOnDevice = 1,

    /// <summary>A click leaves the tweak window open.</summary>
    Repetitive = 2,
}

/// <summary>The tags of tweak buttons, kept in a description by name.</summary>
public enum TweakerTag
{
    TECH = 0,
    ITEMS = 1,
}

/// <summary>What a tweak button shows and how it is treated.</summary>
public sealed class TweakDescription
{
    public TweakDescription(string name, string tooltip, string[] tags, TweakOpts opts, string? contentIcon)
    {
        Name = name;
        Tooltip = tooltip ?? "";
        Tags = tags;
        Opts = opts;
        ContentIcon = contentIcon;
    }

    public TweakDescription(string name, string[] tags, TweakOpts opts, string? contentIcon)
        : this(name, "", tags, opts, contentIcon) { }

    public string Name { get; }

    public string Tooltip { get; }

    public string[] Tags { get; }

    public TweakOpts Opts { get; }

    public string? ContentIcon { get; }
}

/// <summary>A developer-menu button: a description and, for a toolbar group, its children.</summary>
public abstract class TweakButtonBase
{
    private readonly TweakDescription _description;
    protected HList<TweakButtonBase> _buttons = new();

    protected TweakButtonBase(TweakDescription description)
    {
        _description = description;
        LoadPrefs();
        UpdateContent();
    }

    public string Name => _description.Name;

    public string Tooltip => _description.Tooltip;

    public string? ContentIcon => _description.ContentIcon;

    public bool ShowOnDevice => (_description.Opts & TweakOpts.ShowOnDevice) != 0;

    public bool Repetitive => (_description.Opts & TweakOpts.Repetitive) != 0;

    public IReadOnlyList<string> Tags => _description.Tags;

    /// <summary>A copy of the children.</summary>
    public List<TweakButtonBase> Buttons => [.. _buttons];

    /// <summary>The text the menu shows: the name and the tooltip. No icon is ever drawn.</summary>
    public string Content { get; private set; } = "";

    public void Init()
    {
        LoadPrefs();
        UpdateContent();
    }

    public virtual void UpdateContent() => Content = string.IsNullOrEmpty(Tooltip) ? Name : Name + " (" + Tooltip + ")";

    public virtual void LoadPrefs() { }
}

/// <summary>A button with an action, and optionally a test of whether its setting is on.</summary>
public sealed class TweakButtonSimple : TweakButtonBase
{
    public TweakButtonSimple(TweakDescription description, Action? applyAction, Func<bool>? toggledAction)
        : base(description)
    {
        ApplyAction = applyAction;
        ToggledAction = toggledAction;
    }

    public Action? ApplyAction { get; }

    public Func<bool>? ToggledAction { get; }
}

/// <summary>A group of simple buttons, fixed when it is made; the group itself has no action.</summary>
public sealed class TweakToolbarButtons : TweakButtonBase
{
    public TweakToolbarButtons(TweakDescription description, IEnumerable<TweakButtonBase> buttons)
        : base(description)
    {
        foreach (var button in buttons)
            _buttons.Add(button);
    }
}

/// <summary>The ordered list of top-level buttons of the developer menu.</summary>
public abstract class TweakerInterface
{
    public List<TweakButtonBase> Buttons { get; } = [];

    public IConfigs? Conf { get; private set; }

    public void Init(IConfigs configs) => Conf = configs;

    public virtual TweakButtonSimple GetButton(
        TweakDescription description,
        Action? applyAction,
        Func<bool>? toggledAction = null
    ) => new(description, applyAction, toggledAction);

    public virtual void AddButton(
        TweakDescription description,
        Action? applyAction,
        Func<bool>? toggledAction = null
    ) => Buttons.Add(GetButton(description, applyAction, toggledAction));

    public abstract string ResolveIcon(uint protoID, string? explicitIconStr);

    public virtual void AddToolbarButtons(TweakDescription description, List<TweakButtonBase> listButtons) =>
        Buttons.Add(new TweakToolbarButtons(description, [.. listButtons]));
}

/// <summary>The game's tweak interface: item buttons take their icon from the item's record.</summary>
public sealed class GameTweakerInterface : TweakerInterface
{
    public GameTweakerInterface(IConfigs configs) => Init(configs);

    public override string ResolveIcon(uint protoID, string? explicitIconStr)
    {
        var entry = Conf?.Find<ConfBase>(protoID);
        if (entry is IIconHolder holder)
            return holder.GetIcon();
        Error.Assert(
            false,
            "Can't retrieve a Tweaker button icon from proto id '{0}', explicit icon str '{1}'",
            protoID,
            explicitIconStr
        );
        return "";
    }
}
