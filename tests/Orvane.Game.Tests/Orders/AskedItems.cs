using Orvane.Core;
using Orvane.Game.Orders;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests;

public static class AskedItems
{
    /// <summary>
    /// Puts the items the order asks for on free cells of the board, has the strip look at the board again, and lets
    /// the card show that it is ready; the player's tap on it is left to the test.
    /// </summary>
    public static void PutTheAskedItemsOnTheBoard(this TestGame game, Order order)
    {
        var configs = game.Factory.Get<IConfigs>();
        var free = new Queue<M2Pos>();
        for (var y = 0; y < game.Field.Height; y++)
        for (var x = 0; x < game.Field.Width; x++)
            if (game.At((x, y)) is null && M2Extensions.IsInteractablePos(game.Field, new M2Pos(x, y)))
                free.Enqueue(new M2Pos(x, y));
        foreach (var task in order.Tasks)
            game.Field.NewItem(EnumM2FieldLayer.Items, configs.Find<ProtoM2Item>(task.Id), free.Dequeue());
        ((OrderFieldControllerBase)game.Board!.Orders!.Manager!.FieldController).CheckAll();
        game.Host.Step(30);
    }
}
