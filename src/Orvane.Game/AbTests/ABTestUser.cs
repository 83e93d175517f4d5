using Orvane.Rpc;

namespace Orvane.Game.AbTests;

/// <summary>The player as A/B tests see them: server id and registration time, and the version of the first session.</summary>
public sealed class ABTestUser(IServerTie serverTie, Func<string> firstClientVersion) : IABTestUser
{
    public ulong PlayerId => serverTie.PlayerId;

    public ulong RegTimeStamp => serverTie.RegTimeStamp;

    public string RegVersion => firstClientVersion();
}
