namespace Orvane.Game.Board.Screen;

/// <summary>Ids of the board's window records, whose texts the board's panels show.</summary>
public static class BoardTexts
{
    public const string WindowId = "@windows/m2/main";
}
