namespace Orvane.Rpc;

/// <summary>The shared success value and the default time-outs of calls.</summary>
public static class Defaults
{
    public static readonly NoError Ok = new();

    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(3);

    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(3);

    public static readonly TimeSpan TotalTimeout = TimeSpan.FromSeconds(30);
}
