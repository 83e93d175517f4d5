using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.Screen;
using Orvane.M2;
using Orvane.Schema;
using Orvane.UIKit.Animators;

namespace Orvane.Game.Board.InventoryBox;

/// <summary>
/// The inventory box beside the board: it shows the newest item waiting in it and how many wait, and a tap takes that
/// item out onto a free cell of the field; the count is the template's, bound to the box's view model. A full field leaves the box as it was and says so; an empty box says what it
/// is for, or that the mission it glows for can be built.
/// </summary>
public sealed class UIM2InventoryBox : Component, IInjectionTarget
{
    [Inject, NotCopied]
    private IM2ItemInventoryBox? _box = null;

    public Image? _icon;

    private int _shownCount = -1;
    private string _shownIcon = "";

    [NotCopied]
    private M2ItemInventoryBoxViewModel? _model;

    /// <summary>The box's view model, kept on the button's holder where landing rewards refresh it too.</summary>
    public M2ItemInventoryBoxViewModel? Model
    {
        get
        {
            if (_box is null)
                return null;
            var holder = GetComponent<M2ItemInventoryBoxHolder>();
            var model = holder?.Model ?? _model;
            if (model is null || !ReferenceEquals(model.Box, _box))
            {
                model = new M2ItemInventoryBoxViewModel(_box);
                holder?.SetViewModel(model, false);
            }
            return _model = model;
        }
    }

    /// <summary>Shows another board's box in place of the main board's, as the event board's window does.</summary>
    public void UseBox(IM2ItemInventoryBox box) => _box = box;

    // Each frame shows the box's content, except while the board's rewards fly in and hold what it shows.
    protected override void OnUpdate() =>
        Show(sync: GetComponentInParent<UIM2Screen>()?.RewardsProcessor is not { HoldsInventoryBox: true });

    /// <summary>Takes the newest item out onto the field.</summary>
    public void Action_TakeOut()
    {
        if (GetComponentInParent<UIM2Screen>() is not { M2E: { } board } screen)
            return;
        if (_box is not { Count: > 0 } box)
        {
            // An empty box still answers: it says what it is for, or why it glows.
            var texts = board.Configs.Find<ConfInventoryBoxText>(BoardTexts.InventoryBoxText);
            var text = screen.IsMissionReadySpot ? texts?.message_box_mission_ready : texts?.message_empty_box;
            if (!string.IsNullOrEmpty(text))
                Node.ShowInfoFText(text, lifetimeSec: 2f, rewriteOld: true);
            return;
        }
        DropUnknown(box, board.Configs);
        if (board.Configs.Find<ProtoM2Item>(box.Peek()) is not { } proto)
        {
            Sync();
            return;
        }
        // The item flies out of the box onto the free cell the board picks for it.
        if (!M2Extensions.ExecuteExternalToFiledBhv(board, proto, Node.Position, true, out _))
        {
            board.Notifications.OnM2FailMessage(EnumM2FailMessage.FullField, EnumM2FieldLayer.Items, M2Pos.None);
            return;
        }
        box.Dequeue();
        Sync();
    }

    /// <summary>
    /// Lets go of the newest items the game no longer has: such an item can never be placed, and would keep every item
    /// under it in the box for good.
    /// </summary>
    public static void DropUnknown(IM2ItemInventoryBox box, Orvane.Records.IConfigs configs)
    {
        while (box.Items.Count > 0 && configs.Find<ProtoM2Item>(box.Peek()) is null)
            Log.Warn("The inventory box lets go of item " + box.Dequeue() + ", which the game no longer has");
    }

    /// <summary>Shows the box's count and next item at once, without waiting for the next frame.</summary>
    public void Sync() => Show(true);

    private void Show(bool sync)
    {
        if (Model is not { } model)
            return;
        if (sync)
            model.SyncProperty();
        else
            model.Show();
        if (model.Count.Value == _shownCount && model.Icon.Value == _shownIcon)
            return;
        _shownCount = model.Count.Value;
        _shownIcon = model.Icon.Value;
        if (_icon is not null)
        {
            _icon.Sprite = _shownIcon.Length > 0 ? World?.Assets.Sprite(_shownIcon) : null;
            _icon.Node.SetActive(_shownCount > 0);
        }
    }
}
