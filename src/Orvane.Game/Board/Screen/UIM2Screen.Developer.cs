using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.ItemInfo;
using Orvane.Game.Board.Items;
using Orvane.Game.Shell;
using Orvane.Game.Sounds;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Board.Screen;

// The developer's side of the board screen: its tools panel, spawn and wipe buttons, and the music line.
public sealed partial class UIM2Screen
{
    private void OnPlayNextMusic(PlayNextMusicEvent _) => Debug_UpdateBgMusicText();

    private void OnMusicChanged(MusicChangedEvent _) => Debug_UpdateBgMusicText();

    private void Debug_UpdateBgMusicText()
    {
        var musicOn = _factory.Find<PlayerSettings.SettingsViewModel>()?.IsMusicOn ?? false;
        Debug_BgMusicText.Value = musicOn ? _factory.Find<BackgroundMusicManager>()?.GetCurrentTrackName() ?? "" : "";
    }

    /// <summary>The developer's spawn button: one item of the prototype on a free cell, or into stock when full.</summary>
    private void OnDebugSpawnM2Item(DebugSpawnM2Item e)
    {
        if (!Shell.DeveloperMode.Enabled || M2E is not { } board)
            return;
        var item = _factory.Get<IM2ItemFactory>().Create(e.Proto);
        if (!M2Extensions.ExecuteSpawnItemBhv(board, item, true, out _))
            ShowMessage(
                _factory.Get<IConfigs>().Find<ConfUIWindow>(BoardTexts.WindowId)?.localization
                    is ConfUIM2MainLocalization texts
                    ? texts.message_full_field
                    : "",
                M2Pos.None
            );
    }

    /// <summary>The developer's bubble: the selected cell's item is wrapped in a bubble at once.</summary>
    /// <summary>A bubble of the selected item; false when no item is selected.</summary>
    public bool DebugGenerateBubble()
    {
        if (M2E is not { } board || board.FieldView.SelectedPos is var pos && pos.IsNone())
            return false;
        board.ModuleManager.Find<M2BubbleGeneratorModule>()?.GuaranteedGenerateBubble(pos);
        return true;
    }

    /// <summary>The developer's wipe: every item off the board, generators kept when asked, with their views.</summary>
    public void DebugClearField(bool keepGenerators)
    {
        if (M2E is not { } board || FieldView is not { } view)
            return;
        board.Deselect();
        var field = board.FieldItem;
        foreach (var layer in field.Conf.layers_masks)
            for (var x = 0; x < field.Width; x++)
            for (var y = 0; y < field.Height; y++)
            {
                var pos = new M2Pos(x, y);
                if (field.At(layer, pos) is not { IsEmpty: false } item)
                    continue;
                if (keepGenerators && item.Proto is ProtoM2ItemGenerator)
                    continue;
                field.NewItem(layer, null, pos);
                if (view.At(layer, pos) is M2ItemViewModel { ViewObject: { IsDestroyed: false } node } model)
                {
                    model.Reset();
                    node.Destroy();
                }
            }
    }

    /// <summary>The whole developer menu, opened from the board's tools: its board rows act on this board.</summary>
    public void OpenDeveloperMenu()
    {
        if (Shell.DeveloperMode.Enabled)
            Tweaks.UIDebugTweakerWindow.OpenAsync(_factory).Forget();
    }

    /// <summary>The screen keeps no lucky click emulator of its own: the developer's panel makes one for each run.</summary>
    public M2LuckyClickEmulator? DebugCreateLuckyClickEmulator() => null;

    /// <summary>How many taps the developer's lucky-click check makes.</summary>
    public const int DebugLuckyTapCount = 50;

    /// <summary>
    /// The developer's lucky-click check: taps the selected generator, or the board's first, many times through the
    /// full tap path, paying and counting as play does, and shows what came out; the items themselves go nowhere.
    /// </summary>
    public string DebugLuckyTaps()
    {
        if (M2E is not { } board)
            return "";
        var emulator = new M2LuckyClickEmulator(board, _factory.Find<M2GeneratorMultiplierMode>());
        try
        {
            var text = "No generator on the board";
            if (emulator.GeneratorsNames.Count > 0)
            {
                var selected =
                    board.FieldView.SelectedPos is var pos && !pos.IsNone()
                        ? board.FieldItem.At(EnumM2FieldLayer.Items, pos)?.Proto?.strid
                        : null;
                var index = Math.Max(0, emulator.GeneratorsNames.IndexOf(selected ?? ""));
                emulator.StartTest(index, DebugLuckyTapCount, useXN: true);
                text = emulator.History;
            }
            Tweaks.Tweaks.Notice(_factory, text);
            Orvane.Game.Windows.UIWindowExtensions.UpdateItemAmountWidgets(_factory);
            return text;
        }
        finally
        {
            emulator.Dispose();
        }
    }

    /// <summary>The developer's board tools, added to the HUD in developer runs only.</summary>
    private void BuildDebugPanel(World world, Node? hud)
    {
        if (!Shell.DeveloperMode.Enabled || hud is null || world.Assets.Template(DebugPanelTemplate) is not { } panel)
            return;
        panel.Instantiate(hud);
    }

    public const string DebugPanelTemplate = "board/debug_panel";

    /// <summary>Folds the developer's open column of actions, if any; true when one was open.</summary>
    public bool CloseDebugPanel() => Node.GetComponentInChildren<Debug.UIM2DebugPanel>()?.CloseList() == true;
}
