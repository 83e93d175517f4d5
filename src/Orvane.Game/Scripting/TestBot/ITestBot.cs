namespace Orvane.Game.Scripting.TestBot;

/// <summary>What a message to the automated player means.</summary>
public enum TestBotCode
{
    Message = 0,
}

/// <summary>The automated player that drives the game from scripts and hears their messages.</summary>
public interface ITestBot
{
    void Post(TestBotCode code, string message);
}
