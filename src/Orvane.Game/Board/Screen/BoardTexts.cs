namespace Orvane.Game.Board.Screen;

/// <summary>Ids of the board's window records, whose texts the board's panels show.</summary>
public static class BoardTexts
{
    public const string WindowId = "@windows/m2/main";

    /// <summary>What a tap on the empty inventory box says.</summary>
    public const string InventoryBoxText = "@m2/inventory_box_text";

    /// <summary>Why a booster dropped on a find does not act on it.</summary>
    public const string BoosterRefusalText = "@m2/booster_refusal_text";
}
