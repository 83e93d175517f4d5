using Orvane.Core;
using Orvane.Game.Shell;
using Orvane.Game.Windows;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Board;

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
        IFactory factory,
        ProtoM2Item proto,
        IM2FieldItemValueProvider? values,
        Action? onClose,
        Form form = Form.Full
    ) => OpenAsync(factory, proto, null, values, onClose, form);

    /// <summary>Opens the window for a board item; nothing opens for an empty one.</summary>
    public static Task<UIM2ItemInfoScreen?> OpenAsync(
        IFactory factory,
        IM2Item item,
        IM2FieldItemValueProvider? values,
        Action? onClose,
        Form form = Form.Full
    ) =>
        item.IsEmpty
            ? Task.FromResult<UIM2ItemInfoScreen?>(null)
            : OpenAsync(factory, item.Proto!, item, values, onClose, form);

    private static async Task<UIM2ItemInfoScreen?> OpenAsync(
        IFactory factory,
        ProtoM2Item proto,
        IM2Item? item,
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
        var cache = factory.Get<M2ProtoCache>();
        var screen = new UIM2ItemInfoScreen(
            texts ?? new(),
            factory.Get<M2MergeRule>(),
            factory.Get<IConfigs>(),
            cache,
            factory.Get<M2IdentifiedItems>(),
            values ?? new M2DummyItemValueProvider()
        )
        {
            Item = item,
        };
        screen.ShortVersion.Value = form == Form.Short;
        screen.DisableSelect.Value = form == Form.NotSelectable;
        screen.Fill(proto, DeveloperMode.Enabled);
        holder.Bind(screen);
        if (onClose is not null && holder.Window is { } window)
            window.DelegateOnClose += onClose;
        return screen;
    }
}
