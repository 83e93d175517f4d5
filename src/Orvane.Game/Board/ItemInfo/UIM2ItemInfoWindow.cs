using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.Boosters;
using Orvane.Game.Board.Popups;
using Orvane.Game.Shell;
using Orvane.Game.Windows;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Board.ItemInfo;

/// <summary>The item info window, "@windows/m2/item_info"; only one exists at a time.</summary>
public sealed class UIM2ItemInfoWindow : UIFromConfWindow
{
    public const string WindowId = "@windows/m2/item_info";

    /// <summary>How the window shows its target.</summary>
    public enum Form
    {
        Full,
        Short,
        NotSelectable,
    }

    /// <summary>Opens the window for a prototype; none when one is already open.</summary>
    public static Task<UIM2ItemInfoScreen?> OpenAsync(
        M2MergeRule mergeRule,
        ProtoM2Item proto,
        IFactory factory,
        IM2FieldItemValueProvider? values,
        Action? onClose
    ) => OpenAsync(mergeRule, proto, null, factory, values, onClose, Form.Full);

    /// <summary>Opens the window for a board item; nothing opens for an empty one.</summary>
    public static Task<UIM2ItemInfoScreen?> OpenAsync(
        M2MergeRule mergeRule,
        IM2Item item,
        IFactory factory,
        IM2FieldItemValueProvider? values,
        Action? onClose
    ) => OpenForItem(mergeRule, item, factory, values, onClose, Form.Full);

    /// <summary>The short form, for a board item: drops and uses, no chain walk.</summary>
    public static Task<UIM2ItemInfoScreen?> OpenShortAsync(
        M2MergeRule mergeRule,
        IM2Item item,
        IFactory factory,
        IM2FieldItemValueProvider? values,
        Action? onClose
    ) => OpenForItem(mergeRule, item, factory, values, onClose, Form.Short);

    /// <summary>The short form, for a prototype.</summary>
    public static Task<UIM2ItemInfoScreen?> OpenShortAsync(
        M2MergeRule mergeRule,
        ProtoM2Item proto,
        IFactory factory,
        IM2FieldItemValueProvider? values,
        Action? onClose
    ) => OpenAsync(mergeRule, proto, null, factory, values, onClose, Form.Short);

    /// <summary>The full form, for a board item, with taps on its item views doing nothing.</summary>
    public static Task<UIM2ItemInfoScreen?> OpenNotSelectableAsync(
        M2MergeRule mergeRule,
        IM2Item item,
        IFactory factory,
        IM2FieldItemValueProvider? values,
        Action? onClose
    ) => OpenForItem(mergeRule, item, factory, values, onClose, Form.NotSelectable);

    private static Task<UIM2ItemInfoScreen?> OpenForItem(
        M2MergeRule mergeRule,
        IM2Item item,
        IFactory factory,
        IM2FieldItemValueProvider? values,
        Action? onClose,
        Form form
    ) =>
        item.IsEmpty
            ? Task.FromResult<UIM2ItemInfoScreen?>(null)
            : OpenAsync(mergeRule, item.Proto!, item, factory, values, onClose, form);

    private static async Task<UIM2ItemInfoScreen?> OpenAsync(
        M2MergeRule mergeRule,
        ProtoM2Item proto,
        IM2Item? item,
        IFactory factory,
        IM2FieldItemValueProvider? values,
        Action? onClose,
        Form form
    )
    {
        var holder = await BoardPopup.OpenAsync<UIM2ItemInfoWindow, UIM2ItemInfoScreenHolder>(factory, WindowId);
        if (holder is null)
            return null;
        var texts = holder.Window is UIFromConfWindow { Deps: [ConfUIWindow conf, ..] }
            ? conf.localization as ConfUIM2ItemInfoLocalization
            : null;
        var screen = new UIM2ItemInfoScreen(
            texts ?? new(),
            mergeRule,
            factory.Get<IConfigs>(),
            factory.Get<M2ProtoCache>(),
            factory.Get<M2IdentifiedItems>(),
            values ?? new M2DummyItemValueProvider()
        )
        {
            Item = item,
        };
        screen.ShortVersion.Value = form == Form.Short;
        screen.DisableSelect.Value = form == Form.NotSelectable;
        // A booster in a row is explained by its own window, which takes this one's place.
        screen.BoosterSelected += booster =>
        {
            UIM2BoosterInfoScreen.Open(factory, factory.Get<IM2ItemFactory>().Create(booster)).Forget();
            holder.Close();
        };
        screen.Fill(proto, DeveloperMode.Enabled);
        holder.Bind(screen);
        if (onClose is not null && holder.Window is { } window)
            window.DelegateOnClose += onClose;
        return screen;
    }
}
