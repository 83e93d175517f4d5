/*
 * Sends a save request through the MessagePack writer and reader and checks that the nested
 * removed-keys record survives like any other field, and that a reset empties it.
 */
using Orvane.Schema;
using Orvane.Schema.GameService;

namespace Orvane.Records.Tests;

public class GeneratedFieldTypeTests
{
    // The removed-keys record is written by the generator itself, yet another record can hold it as a field.
    [Fact]
    public void A_delta_save_request_carries_the_generated_removed_keys_record()
    {
        var rpc = new SAVE_GAME_DIFF();
        // Four of these five fields are filled below; the fifth keeps its default.
        Assert.Equal(5, rpc.req.GetFieldsCount());
        rpc.req.ticket = "t";
        rpc.req.checksum = 42;
        rpc.req.data.items.Add(new DataItem { proto_id = 3, amount = 5 });
        rpc.req.removed_ids.items.Add(new DataItemId { proto_id = 9 });
        MetaIO.SetFieldDirty(ref rpc.req.removed_ids.fields_mask, 0);

        var writer = new MsgPackDataWriter(MsgPackFormat.AssocKeys);
        MetaIO.Write(rpc.req, writer, MetaSyncOpts.NONE);
        var back = new SAVE_GAME_DIFF.Request();
        MetaIO.ReadInto(
            back,
            AutogenBundle.createById,
            new MsgPackDataReader(writer.ToArray(), MsgPackFormat.AssocKeys),
            MetaSyncOpts.NONE
        );

        Assert.Equal(9u, Assert.Single(back.removed_ids.items).proto_id);
        Assert.Equal(5, Assert.Single(back.data.items).amount);
        Assert.Equal((42u, "t"), (back.checksum, back.ticket));

        // Reset must clear nested lists in place and leave the nested records themselves
        // allocated, since code goes on to use them without a null check.
        back.Reset();
        Assert.Empty(back.removed_ids.items);
        Assert.NotNull(back.data);
    }
}
