using Orvane.Engine;
using Orvane.Game.Board.Popups;

namespace Orvane.Game.Board.Cupboard;

/// <summary>The cupboard template's root: shows the texts and builds one shelf from its template per shelf model.</summary>
public sealed class UIM2ItemCupboardScreenHolder : BoardPopupHolder
{
    public const string ShelfTemplate = "board/cupboard_shelf";

    [NotCopied]
    private readonly List<Node> _shelves = [];

    public UIM2ItemCupboardScreen? Screen { get; private set; }

    public void Bind(UIM2ItemCupboardScreen screen)
    {
        Screen = screen;
        Show(screen);
        var parent = Node.Find("Dialog/Shelves")
            ?? throw new InvalidOperationException($"the cupboard template has no Dialog/Shelves");
        var template = World!.Assets.Template(ShelfTemplate)
            ?? throw new InvalidOperationException("Missing template " + ShelfTemplate);
        foreach (var shelf in _shelves)
            shelf.Destroy();
        _shelves.Clear();
        foreach (var model in screen.Shelves)
        {
            var node = template.Instantiate(parent);
            node.GetComponent<UIM2ItemCupboardShelfViewModelHolder>()!.Bind(model);
            _shelves.Add(node);
        }
    }

    /// <summary>Plays the rewards of a gem purchase the player made to pay for a slot.</summary>
    public void ShowBillingReward() =>
        Node.GetComponentInChildren<Payments.BillingRewardHandler>(includeInactive: true)?.ShowBillingSuccessEvent();

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        Screen?.OnClosed();
        Screen = null;
    }
}

/// <summary>A shelf template's root: hands the shelf's slots in order to the slot holders under it.</summary>
public sealed class UIM2ItemCupboardShelfViewModelHolder : Component
{
    public UIM2ItemCupboardShelfViewModel? Model { get; private set; }

    public void Bind(UIM2ItemCupboardShelfViewModel model)
    {
        Model = model;
        var holders = Node.GetComponentsInChildren<M2ItemCupboardSlotHolder>(includeInactive: true).ToList();
        for (var k = 0; k < holders.Count; k++)
        {
            if (k < model.Slots.Count)
                holders[k].Bind(model.Slots[k], model.Pairs, model.Configs, model.Notifier);
            else
                holders[k].Node.SetActive(false);
        }
    }
}

/// <summary>One slot of a shelf: shows the slot by node names, and a tap runs what the slot's state does.</summary>
public sealed class M2ItemCupboardSlotHolder : Component
{
    [NotCopied]
    private UIM2ItemCupboardSlotModel? _model;

    [NotCopied]
    private NameBoundView? _view;

    public void Bind(
        Orvane.M2.M2ItemCupboardSlot slot,
        Economy.PairsItemHandler? pairs = null,
        Orvane.Records.IConfigs? configs = null,
        Economy.IGameInventoryNotifier? notifier = null
    )
    {
        Release();
        _model = new UIM2ItemCupboardSlotModel(slot, pairs, configs, notifier);
        _view = NameBoundView.Bind(Node, _model);
    }

    public void Action_Click() => _model?.Click();

    protected override void OnDestroyed() => Release();

    private void Release()
    {
        _view?.Dispose();
        _view = null;
        _model?.Dispose();
        _model = null;
    }
}
