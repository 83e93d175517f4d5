namespace Orvane.Core;

/// <summary>The Android system's own device id, empty where there is none.</summary>
public interface IAndroidId
{
    string AndroidId { get; }
}
