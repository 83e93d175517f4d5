using Orvane.Engine;
using Orvane.Game.Board.Screen;

namespace Orvane.Game.Board.Debug;

/// <summary>The developer's board tools on the HUD: a tab that opens a column of actions on the board.</summary>
public sealed class UIM2DebugPanel : Component
{
    public Node? _list;

    /// <summary>The tab's small line with the track now playing, the board screen's developer music label.</summary>
    public Text? _music;

    private UIM2Screen? Screen => Node.GetComponentInParent<UIM2Screen>();

    [NotCopied]
    private UIM2Screen? _screen;

    // Checked each frame, cheaply: the line follows the screen's label as the tracks change or music is switched off.
    protected override void OnUpdate()
    {
        if (_music is null || (_screen ??= Screen) is not { } screen)
            return;
        var track = screen.Debug_BgMusicVisible.Value ? screen.Debug_BgMusicText.Value ?? "" : "";
        if (_music.Value != track)
            _music.Value = track;
    }

    public void Action_Toggle() => _list?.SetActive(!_list.ActiveSelf);

    /// <summary>Folds the open column of actions; false when it was not open, so the back key goes on to the board.</summary>
    public bool CloseList()
    {
        if (_list is not { ActiveSelf: true })
            return false;
        _list.SetActive(false);
        return true;
    }

    /// <summary>Opens the whole developer menu over the board, the column folded, so its board rows act here.</summary>
    public void Action_OpenMenu()
    {
        CloseList();
        Screen?.OpenDeveloperMenu();
    }

    public void Action_ClearField() => Screen?.DebugClearField(keepGenerators: false);

    public void Action_ClearFieldKeepGenerators() => Screen?.DebugClearField(keepGenerators: true);

    public void Action_GenerateBubble() => Screen?.DebugGenerateBubble();

    public void Action_LuckyTaps() => Screen?.DebugLuckyTaps();
}
