/*
 * Checks the developer shortcuts that copy or delete the clicked item, by running one board tick
 * with a faked mouse press. The debug module is added to the board's module manager, so Tick
 * drives it as it would any other module. Each case compares the resulting row as text, and the
 * two cases without developer mode must leave the board as it was.
 */
using System.Numerics;
using Orvane.Schema;

namespace Orvane.M2.Tests;

public class DebugModuleTests
{
    [Theory]
    [InlineData(true, true, false, "shell_1 shell_1")]
    [InlineData(true, false, true, ". .")]
    [InlineData(false, true, false, "shell_1 .")]
    [InlineData(false, false, true, "shell_1 .")]
    public void Debug_clicks_copy_or_delete_only_in_developer_mode(bool developer, bool spawn, bool delete, string row)
    {
        using var t = new TestBoard(2, 1);
        t.Put(0, 0, TestBoard.Shell1);
        t.Board.Conf.delete_item_bhv.fn = "delete_item";
        // The module deletes by running the configured script, not by touching the field; the
        // clicked position arrives as the second script argument.
        t.Scripts.Define("delete_item", a => t.Field.ClearAt(EnumM2FieldLayer.Items, (M2Pos)a[1]!));
        var input = new Input
        {
            Pressed = true,
            Spawn = spawn,
            Delete = delete,
        };
        // The spawn callback puts the copy at the fixed cell (1,0), so a successful copy reads
        // "shell_1 shell_1".
        var module = new M2DebugModule(
            t.Board,
            new TestCamera(),
            input,
            developer,
            () => false,
            proto => t.Field.SetAt(EnumM2FieldLayer.Items, new M2Pos(1, 0), t.Factory.Create(proto), false)
        );
        t.Board.ModuleManager.Add(module);
        t.Board.Tick();
        Assert.Equal(row, t.Row(0));
    }

    private sealed class Input : IM2DebugInput
    {
        public bool Pressed;
        public bool Spawn;
        public bool Delete;

        public bool PrimaryPressedThisFrame => Pressed;

        /// <summary>
        /// With the test camera this point lands on cell (0,0), where the shell lies.
        /// </summary>
        public Vector2 MousePosition => Vector2.Zero;

        public bool SpawnModifierHeld => Spawn;

        public bool DeleteModifierHeld => Delete;
    }
}
