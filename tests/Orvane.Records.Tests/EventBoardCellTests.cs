/*
 * Guards the stored format of an event board's cell, whose fields must match a main board cell's
 * apart from the added event id. One test compares the two types' fields by reflection, one
 * compares written bytes with fixed hex in both formats, and one writes a game with two cells,
 * reads it back and compares. Cell supplies the sample data and Write the serialisation.
 */
using System.Reflection;
using Orvane.Schema;

namespace Orvane.Records.Tests;

/// <summary>An event board's cell takes a main board cell's fields from one declaration: its format must not move.</summary>
public class EventBoardCellTests
{
    /// <summary>
    /// The fixed hex strings below were made from these values, so changing one breaks the byte
    /// test. Negative numbers, large times and a nested record make several number sizes and an
    /// inner list part of the check.
    /// </summary>
    private static DataActivityM2FieldItem Cell(uint id, int x) =>
        new()
        {
            player_id = 41,
            activity_id = 7,
            id = id,
            proto_id = 30112,
            x = x,
            y = 5,
            layer = 2,
            usage_count = 3,
            latest_usage_time = 1_767_000_000,
            cooldown = 600,
            start_cooldown = 1_766_999_400,
            health = -1,
            spawn_usage_count = 9,
            child_one = 11,
            child_two = 12,
            price_amount = 40,
            price_currency = 2,
            shuffle_bag =
            [
                new DataShuffleBag
                {
                    id = 1,
                    seed = -77,
                    current_pos = 4,
                },
            ],
            child_three = 13,
            limit = 6,
        };

    /// <summary>
    /// The flattened format needs the FLATTEN option along with it. AssocKeys writes a map from
    /// wire key to value: it opens with DE 0014, a map of 20 entries, then "plr" and 41. Flattened
    /// writes the values alone, so it opens with DC 0014, an array of 20, and a reader depends on
    /// the field order.
    /// </summary>
    private static byte[] Write(IMetaStruct record, MsgPackFormat format)
    {
        var w = new MsgPackDataWriter(format);
        MetaIO.Write(record, w, format == MsgPackFormat.Flattened ? MetaSyncOpts.FLATTEN : MetaSyncOpts.NONE);
        return w.ToArray();
    }

    [Fact]
    public void An_event_cell_has_the_main_cells_fields_in_order_with_its_event_id_after_the_player()
    {
        // Describes each field by type, name and wire key in declaration order, so a renamed key
        // or a moved field shows up as a difference.
        static string[] Shape(Type type) =>
            type.GetFields(BindingFlags.Public | BindingFlags.Instance)
                .OrderBy(f => f.MetadataToken)
                .Select(f => f.FieldType.Name + " " + f.Name + " " + f.GetCustomAttribute<WireKeyAttribute>()?.Key)
                .ToArray();
        var main = Shape(typeof(DataM2FieldItem));
        // The event cell must be the main cell with activity_id, key "ai", put in second place and
        // nothing else changed.
        string[] expected = [main[0], "UInt32 activity_id ai", .. main[1..]];
        Assert.Equal(expected, Shape(typeof(DataActivityM2FieldItem)));
        Assert.Equal(new DataM2FieldItem().GetFieldsCount() + 1, new DataActivityM2FieldItem().GetFieldsCount());
    }

    // Bytes written before the cell's fields were shared: the key map the save holds, and the flattened walk.
    [Theory]
    [InlineData(
        MsgPackFormat.AssocKeys,
        "DE0014A3706C7229A2616907A16903A27069CD75A0A2667801A2667905A16C02A2756303A36C7563D2695247C0A163D10258A27363D269524568A168FFA373756309A2636F0BA263740CA2706128A370726302A273629183A16901A173D0B3A16304A36374680DA26C7406"
    )]
    [InlineData(
        MsgPackFormat.Flattened,
        "DC0014290703CD75A001050203D2695247C0D10258D269524568FF090B0C2802919301D0B3040D06"
    )]
    public void An_event_cell_keeps_its_bytes(MsgPackFormat format, string hex) =>
        Assert.Equal(hex, Convert.ToHexString(Write(Cell(3, 1), format)));

    [Fact]
    public void A_saved_event_board_reads_back_equal()
    {
        // The cells differ in id and x, so mixed-up or reordered rows would be noticed.
        var game = new DataGame { ext_id = "e1", activity_m2_field_items = [Cell(1, 0), Cell(2, 6)] };
        var saved = Write(game, MsgPackFormat.AssocKeys);

        var read = new DataGame();
        MetaIO.Read(
            ref read,
            AutogenBundle.createById,
            new MsgPackDataReader(saved, MsgPackFormat.AssocKeys),
            MetaSyncOpts.NONE
        );
        // Writing the loaded game again must give the same bytes.
        Assert.Equal(saved, Write(read, MsgPackFormat.AssocKeys));
        Assert.Equal(MetaDataUtils.CalcHash(game), MetaDataUtils.CalcHash(read));
        // A field that both the writer and the reader skipped would leave the bytes equal, so a
        // few values, one from the nested list, are checked directly.
        Assert.Equal([1u, 2u], read.activity_m2_field_items.Select(c => c.id));
        Assert.Equal(6, read.activity_m2_field_items[1].x);
        Assert.Equal(-77, read.activity_m2_field_items[0].shuffle_bag[0].seed);
    }
}
