using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Story.Dialogs;

/// <summary>One line of a dialog: who speaks and what, in a speech or a thought bubble.</summary>
public sealed class CutsceneDialogCueText : ModelHolder<CutsceneDialogCueText>, IViewModel
{
    public Property<string> Name { get; } = new();
    public Property<string> Text { get; } = new();
    public Property<bool> IsText { get; } = new();

    public void Show(ProtoCutsceneDialogCueText cue)
    {
        Name.Value = cue.name;
        Text.Value = cue.text;
        IsText.Value = cue.cue_type == EnumDialogCueType.SPECH_BUBLE;
        SetViewModel(this, false);
    }
}

/// <summary>
/// The speaker's bust beside a line: the character's dialog template, placed in this object, playing the cue's
/// emotion. Once a later line is shown an earlier speaker stops at the end of a loop; the newest and the last go on.
/// </summary>
public sealed class CutsceneDialogCharacter : Component
{
    public const string EmotionPrefix = "emotions/";

    [NotCopied]
    private CutsceneDialogPlayer? _dialogPlayer;

    [NotCopied]
    private int _cueIndex;

    public void Show(ProtoCutsceneDialogCueText cue, CutsceneDialogPlayer player, int cueIndex, IConfigs configs)
    {
        _dialogPlayer = player;
        _cueIndex = cueIndex;
        Load(configs.Get<ProtoCharacter>(cue.character), cue.emotion).Forget();
    }

    private async Task Load(ProtoCharacter character, string emotion)
    {
        if (character.dialog_prefab.Length == 0)
            return;
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(Node.DestroyToken);
        var bust = await Assets.RequestAsync(
            character.dialog_prefab,
            new Assets.Params(true, null, CanBeNull: true),
            cancel
        );
        if (bust is null || cancel.IsCancellationRequested || Node.IsDestroyed)
            return;
        bust.SetParent(Node);
        bust.SetActive(true);
        if (bust.GetComponentInChildren<CutoutRig>(includeInactive: true) is not { } rig || emotion.Length == 0)
            return;
        var name = EmotionPrefix + emotion;
        if (rig.FindAnimation(name) is null)
        {
            Log.Error($"The bust '{character.dialog_prefab}' has no animation '{name}'");
            return;
        }
        rig.SetAnimation(0, name, loop: true);
        rig.Completed += (track, _) =>
        {
            if (
                track == 0
                && _dialogPlayer is { } player
                && _cueIndex < player.CurIndex
                && !player.IsLastCue(_cueIndex)
            )
                rig.ClearTrack(0);
        };
    }
}

/// <summary>An illustration between the lines of a dialog: the cue's picture in this object's image.</summary>
public sealed class CutsceneDialogImage : Component
{
    public Image? _image;

    public void Show(ProtoCutsceneDialogCueImage cue)
    {
        if (_image is not null && cue.prefab.Length > 0 && World?.Assets.Sprite(cue.prefab) is { } sprite)
            _image.Sprite = sprite;
    }
}

/// <summary>Tells the dialog player when the player starts to drag or wheel its column.</summary>
public sealed class CutsceneDialogScroll : Component, IBeginDragHandler, IScrollHandler
{
    private CutsceneDialogPlayer? Player => Node.GetComponentInParent<CutsceneDialogPlayer>();

    public void OnBeginDrag(PointerEvent e) => Player?.OnScrollBegin();

    public void OnScroll(PointerEvent e, float delta) => Player?.OnScrollBegin();
}
