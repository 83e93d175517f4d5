namespace Orvane.Game.AbTests;

/// <summary>The player's server id.</summary>
public interface IPlayerIDSource
{
    ulong PlayerId { get; }
}

/// <summary>Who is assigned to test groups: server id, registration time (0 = not registered) and first version.</summary>
public interface IABTestUser : IPlayerIDSource
{
    ulong RegTimeStamp { get; }

    string RegVersion { get; }
}
