using Orvane.Engine;

namespace Orvane.Game.Quests.View;

/// <summary>The lobby's quest button: the current mission and how much of its price the player has, and the chapter's name over the town.</summary>
public sealed class UIQuestWidget : Component
{
    public Text? ChapterText;
    public Text? MissionText;
    public Text? ProgressText;
    public Image? ProgressFill;
    public Node? ReadyBadge;

    private QuestsManager? _quests;
    private float _fillWidth;

    public void Bind(QuestsManager quests)
    {
        Unbind();
        _quests = quests;
        _fillWidth = ProgressFill?.Node.GetComponent<RectTransform>()?.SizeDelta.X ?? 0;
        quests.MissionName.OnValueChanged += Refresh;
        quests.GroupName.OnValueChanged += Refresh;
        quests.ProgressText.OnValueChanged += Refresh;
        quests.IsReady.OnValueChanged += Refresh;
        Refresh();
    }

    protected override void OnDestroyed() => Unbind();

    private void Unbind()
    {
        if (_quests is not { } quests)
            return;
        quests.MissionName.OnValueChanged -= Refresh;
        quests.GroupName.OnValueChanged -= Refresh;
        quests.ProgressText.OnValueChanged -= Refresh;
        quests.IsReady.OnValueChanged -= Refresh;
        _quests = null;
    }

    private void Refresh()
    {
        if (_quests is not { } quests)
            return;
        var locked = quests.IsLock();
        // A chapter done while the next one's place is still to come points on to it; the last one is the end.
        var next = locked ? quests.FindNextQuestsGroup() : null;
        if (ChapterText is not null)
            ChapterText.Value = quests.GroupName.Value ?? "";
        if (MissionText is not null)
            MissionText.Value =
                !locked ? quests.MissionName.Value ?? ""
                : next is not null ? "On to " + next.Title
                : "Tirra is whole again!";
        if (ProgressText is not null)
            ProgressText.Value =
                !locked ? quests.ProgressText.Value ?? ""
                : next is not null ? "Tap to go on"
                : "More soon";
        ReadyBadge?.SetActive(quests.IsReady.Value);
        if (ProgressFill?.Node.GetComponent<RectTransform>() is { } fill && quests.CurMission is not null)
        {
            var share = locked ? 1f : quests.MoneyShare;
            fill.SizeDelta = new System.Numerics.Vector2(Math.Max(36, _fillWidth * share), fill.SizeDelta.Y);
        }
    }
}
