/*
 * Mirrors the manager's current mission on a lobby button. Bind subscribes Refresh to three of the
 * manager's properties and draws once; Refresh then rereads everything from the manager, whichever
 * property changed. Unbind drops the subscriptions on rebinding and on destruction.
 */
using Orvane.Engine;

namespace Orvane.Game.Quests;

/// <summary>The lobby's quest button: the current mission and how much of its price the player has.</summary>
public sealed class UIQuestWidget : Component
{
    public Text? MissionText;
    public Text? ProgressText;
    public Image? ProgressFill;
    public Node? ReadyBadge;

    private QuestsManager? _quests;
    private float _fillWidth;

    public void Bind(QuestsManager quests)
    {
        // Drops any earlier manager, so that rebinding does not leave Refresh subscribed twice.
        Unbind();
        _quests = quests;
        // Measured before Refresh narrows the bar, so repeated refreshes do not compound.
        _fillWidth = ProgressFill?.Node.GetComponent<RectTransform>()?.SizeDelta.X ?? 0;
        quests.MissionName.OnValueChanged += Refresh;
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
        quests.ProgressText.OnValueChanged -= Refresh;
        quests.IsReady.OnValueChanged -= Refresh;
        _quests = null;
    }

    private void Refresh()
    {
        if (_quests is not { } quests)
            return;
        var locked = quests.IsLock();
        if (MissionText is not null)
            MissionText.Value = locked ? "The harbour is rebuilt!" : quests.MissionName.Value ?? "";
        if (ProgressText is not null)
            ProgressText.Value = locked ? "More soon" : quests.ProgressText.Value ?? "";
        ReadyBadge?.SetActive(quests.IsReady.Value);
        if (ProgressFill?.Node.GetComponent<RectTransform>() is { } fill && quests.CurMission is { } mission)
        {
            var share =
                mission.PriceMoney == 0 || locked
                    ? 1f
                    : Math.Clamp((float)quests.MoneyBalance / mission.PriceMoney, 0f, 1f);
            // With a full width of 200 and a price of 100, holding 40 gives 80; holding 10 gives
            // 20, raised to 36.
            fill.SizeDelta = new System.Numerics.Vector2(Math.Max(36, _fillWidth * share), fill.SizeDelta.Y);
        }
    }
}
