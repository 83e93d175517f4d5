namespace Orvane.Game.Tutorial.Overlay;

/// <summary>Where the tutorial's text bubble stands.</summary>
public enum EnumTutorialPosition
{
    Top = 0,
    Center = 1,
    Bottom = 2,
    Info = 3,
}
