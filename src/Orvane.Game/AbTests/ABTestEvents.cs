namespace Orvane.Game.AbTests;

/// <summary>The player's group of a test became known (-1: the player does not take part).</summary>
public readonly record struct ABTestEvent(uint ABTestID, int Group);

/// <summary>Configuration records were rewritten with the values of a test group.</summary>
public readonly record struct ABConfigsUpdateEvent;
