using Orvane.Engine;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Story;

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

/// <summary>The speaker's bust beside a line: the character's dialog template, placed in this object.</summary>
public sealed class CutsceneDialogCharacter : Component
{
    public void Show(ProtoCutsceneDialogCueText cue, IConfigs configs)
    {
        var prefab = configs.Get<ProtoCharacter>(cue.character).dialog_prefab;
        if (prefab.Length > 0 && World?.Assets.Template(prefab) is { } template)
            template.Instantiate(Node);
    }
}
