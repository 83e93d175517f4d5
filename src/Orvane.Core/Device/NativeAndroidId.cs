namespace Orvane.Core;

/// <summary>The Android id as the system reports it.</summary>
public sealed class NativeAndroidId : IAndroidId
{
    public string AndroidId => AndroidIdUtil.GetAndroidId();
}
