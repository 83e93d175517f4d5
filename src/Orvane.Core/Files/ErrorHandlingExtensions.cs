namespace Orvane.Core;

/// <summary>Recognises and simulates a full storage.</summary>
public static class ErrorHandlingExtensions
{
    private const int DiskFullHResult = unchecked((int)0x80070070);

    public static bool IsStorageFullException(this Exception e)
    {
        var code = (short)(e.HResult & 0xFFFF);
        return code is 39 or 112 || IsPosixNoSpace(e);
    }

    public static void SimulateStorageFullException() =>
        throw new IOException("Pretending that storage is full!", DiskFullHResult);

    // Outside Windows a full disk is reported with the POSIX code ENOSPC (28) in the HRESULT.
    private static bool IsPosixNoSpace(Exception e) =>
        e is IOException && !OperatingSystem.IsWindows() && e.HResult == 28;
}
