namespace Orvane.Core;

/// <summary>A boot id that never changes.</summary>
public sealed class MockBootId : IBootId
{
    public long BootId => 1;
}
