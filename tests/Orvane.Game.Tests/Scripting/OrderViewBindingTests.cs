/*
 * Checks what order scripts get from an order card: its node, its item slots by index, and its
 * answers after a reset. Card builds an OrderViewModel over a node tree with the wanted number of
 * slots. The scripts note x positions, so a number tells which node GetItem returned.
 */
using Orvane.Engine;
using Orvane.Game.Orders;
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.Game.Tests.Scripting;

/// <summary>An order card as the order scripts reach into it.</summary>
public sealed class OrderViewBindingTests
{
    private const string Source = """
        func void Slots() {
            var card = test_card();
            note(card.GameObject.name);
            note_num(card.GetItem(-5).localPosition.x);
            note_num(card.GetItem(1).localPosition.x);
            note_num(card.GetItem(99).localPosition.x);
        }

        func void Bare() { note_num(test_card().GetItem(3).localPosition.x); }

        func void Gone() {
            var card = test_card();
            card.Reset();
            note(string(card.GameObject == null));
            note(string(card.GetItem(0) == null));
            note_num(card.AnimComplete());
        }
        """;

    private static (ScriptProbe Probe, OrderViewModel Card) Card(int slots)
    {
        var card = new OrderViewModel(new Order { Character = new Character("", "Fisher", 1) }, "");
        var node = new Node("card") { LocalPosition = new System.Numerics.Vector3(5, 0, 0) };
        for (var i = 0; i < slots; i++)
        {
            var task = new TaskItem(new ProtoM2Item { id = (uint)(i + 1) });
            // Starts as true, so the later check can pass only if the card's code clears it.
            task.IsReadyToFinish.Value = true;
            // Slot i sits at x = 10 * (i + 1) and the card itself at 5, so no two nodes share a
            // position.
            var slot = new Node("slot" + i, node) { LocalPosition = new System.Numerics.Vector3(10 * (i + 1), 0, 0) };
            slot.AddComponent<TaskModelHolder>().Bind(task);
        }
        card.SetCardObject(node);
        var probe = new ScriptProbe(Source, (t, _) =>
            t.Func("test_card", Codecs.Object<OrderViewModel>(() => (IType)t.Namespace.Resolve("OrderView")!), () =>
                card
            )
        );
        return (probe, card);
    }

    [Fact]
    public void Item_slots_are_clamped_and_their_ready_marks_cleared()
    {
        var (probe, card) = Card(3);
        // Index -5 is clamped to the first slot at 10, and 99 to the last of three at 30.
        Assert.Equal(["card", "10", "20", "30"], probe.Run("Slots"));
        Assert.All(card.CardObject!.GetComponentsInChildren<TaskModelHolder>(), h =>
            Assert.False(h.Model!.IsReadyToFinish.Value)
        );
    }

    [Fact]
    public void A_card_without_slots_answers_itself_and_a_reset_card_answers_nothing()
    {
        // With no slots, GetItem(3) returns the card's own node, at x = 5.
        Assert.Equal(["5"], Card(0).Probe.Run("Bare"));
        Assert.Equal(["1", "1", "0"], Card(2).Probe.Run("Gone"));
    }
}
