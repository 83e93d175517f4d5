using System.Globalization;
using Orvane.Engine;
using Orvane.Game.UIComponents.Counters;

namespace Orvane.Game.Quests.View;

/// <summary>The lobby's quest button: the current mission and how much of its price the player has, and the chapter's name over the town.</summary>
/// <remarks>
/// The coins it counts are those the coin counter shows: coins still flying to the counter, or held back by a window
/// that waits for its Collect, fill neither the bar nor the ready badge until they land.
/// </remarks>
public sealed class UIQuestWidget : Component
{
    public Text? ChapterText;
    public Text? MissionText;
    public Text? ProgressText;
    public Image? ProgressFill;
    public Node? ReadyBadge;

    private QuestsManager? _quests;
    private ItemAmountWidgetRegistry? _counters;
    private float _fillWidth;
    private long _shownBalance;

    public void Bind(QuestsManager quests, ItemAmountWidgetRegistry? counters = null)
    {
        Unbind();
        _quests = quests;
        _counters = counters;
        _fillWidth = ProgressFill?.Node.GetComponent<RectTransform>()?.SizeDelta.X ?? 0;
        quests.MissionName.OnValueChanged += Refresh;
        quests.GroupName.OnValueChanged += Refresh;
        quests.ProgressText.OnValueChanged += Refresh;
        quests.IsReady.OnValueChanged += Refresh;
        Refresh();
    }

    protected override void OnDestroyed() => Unbind();

    // The counter lets coins onto its count as their icons land, with no event of its own to follow.
    protected override void OnUpdate()
    {
        if (_quests is { } quests && ShownBalance(quests) != _shownBalance)
            Refresh();
    }

    private long ShownBalance(QuestsManager quests) => ShownMoney(quests, _counters);

    /// <summary>
    /// The quest money as the coin counter shows it, never more than the player holds; what the player holds where no
    /// counter shows it. Everything on screen that measures a mission's price counts this.
    /// </summary>
    public static long ShownMoney(QuestsManager quests, ItemAmountWidgetRegistry? counters) =>
        counters?.ShownAmount(quests.Conf.money_id) is { } shown
            ? Math.Min(shown, quests.MoneyBalance)
            : quests.MoneyBalance;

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
        _shownBalance = ShownBalance(quests);
        var price = (long)(quests.CurMission?.PriceMoney ?? 0);
        var paidUp = _shownBalance >= price;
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
                !locked
                    ? Math.Min(price, _shownBalance).ToString(CultureInfo.InvariantCulture)
                        + "/"
                        + price.ToString(CultureInfo.InvariantCulture)
                : next is not null ? "Tap to go on"
                : "More soon";
        ReadyBadge?.SetActive(quests.IsReady.Value && paidUp);
        if (ProgressFill?.Node.GetComponent<RectTransform>() is { } fill && quests.CurMission is not null)
        {
            var share = locked || price == 0 ? 1f : Math.Clamp((float)_shownBalance / price, 0f, 1f);
            fill.SizeDelta = new System.Numerics.Vector2(Math.Max(36, _fillWidth * share), fill.SizeDelta.Y);
        }
    }
}
