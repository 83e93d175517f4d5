/*
 * Opens a popup that describes one chest item on the merge board. OpenAsync opens the window,
 * takes the texts from the window's config, fills a new screen from the item and the merge rule,
 * and only then binds it to the template. The holder shows the screen's properties and passes its
 * ItemView to a nested item view, which draws the picture.
 */
using Orvane.Core;
using Orvane.Game.Board.ItemInfo;
using Orvane.Game.Windows;
using Orvane.M2;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Board.Popups;

/// <summary>Explains a three-choice chest: its name, its level and what it is for.</summary>
public sealed class UIM2PendingChoiceChestInfoScreen(ConfUIPendingChoiceChestInfoLocalization texts) : IViewModel
{
    public const string WindowId = "@windows/m2/pending_choice_chest_info";

    public Property<string> TextTitle { get; } = new();
    public Property<string> TextDescription { get; } = new();
    public Property<string> TextLevel { get; } = new();

    /// <summary>
    /// Built with no item and a callback that does nothing; Fill sets the icon directly.
    /// </summary>
    public UIM2ItemViewModel ItemView { get; } = new(null, (_, _) => { });

    /// <summary>Opens the window for a chest item; nothing for an empty item or while one is open.</summary>
    public static async Task<UIM2PendingChoiceChestInfoScreen?> OpenAsync(
        M2MergeRule mergeRule,
        IM2Item item,
        IFactory factory,
        Action? onClose
    )
    {
        // Fill reads item.Proto without a null check, so empty items must be turned away here.
        if (item.IsEmpty || BoardPopup.IsOpen<UIM2PendingChoiceChestInfoWindow>(factory))
            return null;
        var holder = await BoardPopup.OpenAsync<
            UIM2PendingChoiceChestInfoWindow,
            UIM2PendingChoiceChestInfoScreenHolder
        >(factory, WindowId);
        // The config has to be the window's first dependency. On any other shape the method
        // returns null and onClose is never attached.
        if (holder?.Window is not UIFromConfWindow { Deps: [ConfUIWindow conf, ..] } window)
            return null;
        var screen = new UIM2PendingChoiceChestInfoScreen(
            conf.localization as ConfUIPendingChoiceChestInfoLocalization ?? new()
        );
        screen.Fill(item.Proto!, mergeRule);
        holder.Bind(screen);
        if (onClose is not null)
            window.DelegateOnClose += onClose;
        return screen;
    }

    public void Fill(ProtoM2Item proto, M2MergeRule mergeRule)
    {
        TextTitle.Value = proto.name;
        TextDescription.Value = texts.description;
        // An item outside any merge chain has no sequence and is shown as level 1.
        var level = mergeRule.GetSequence(proto.id)?.GetLevel(proto.id) ?? 1;
        TextLevel.Value = UIM2ItemInfoText.Format(texts.level, level);
        ItemView.Icon.Value = proto.EnsureIcon(0);
        ItemView.Identified.Value = true;
    }
}

/// <summary>The choice chest info window.</summary>
public sealed class UIM2PendingChoiceChestInfoWindow : UIFromConfWindow;

/// <summary>The chest info template's root: shows the screen and the chest's picture.</summary>
public sealed class UIM2PendingChoiceChestInfoScreenHolder : BoardPopupHolder
{
    public void Bind(UIM2PendingChoiceChestInfoScreen screen)
    {
        Show(screen);
        // A template without an item view still shows its texts; only the picture is skipped.
        Node.GetComponentInChildren<UIM2ItemViewHolder>(includeInactive: true)?.Bind(screen.ItemView);
    }
}
