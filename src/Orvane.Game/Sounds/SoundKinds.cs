namespace Orvane.Game.Sounds;

/// <summary>The two channels of the game's sounds, each switched on and off by the player's settings.</summary>
public enum Kind
{
    SFX = 0,
    Music = 1,
}

/// <summary>A tag on a sound effect; a tagged effect plays only while its tag is not switched off.</summary>
public enum PlayTag
{
    None = 0,
}
