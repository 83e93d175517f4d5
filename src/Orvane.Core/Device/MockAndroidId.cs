namespace Orvane.Core;

/// <summary>A settable Android id for tests and tools.</summary>
public sealed class MockAndroidId : IAndroidId
{
    public string AndroidId { get; set; } = "";
}
