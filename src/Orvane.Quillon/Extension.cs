/*
 * Turns UUID text, with or without dashes, into two numbers by reading its hexadecimal digits from
 * left to right. UUIDPackSafe picks the route by whether the text holds a dash, and turns an
 * exception into a false result; the other packing methods throw on bad text. The dashed route
 * checks the text as a Guid, strips it to bare digits and then joins the plain route.
 */
namespace Orvane.Quillon;

/// <summary>Packs UUID text into two 64-bit halves: the first sixteen hexadecimal digits and the last sixteen.</summary>
public static class Extension
{
    /// <summary>Reverses the bytes in place: the little-endian bytes of a number become its big-endian bytes.</summary>
    public static byte[] ToBigEndian(byte[] arr)
    {
        if (BitConverter.IsLittleEndian)
            Array.Reverse(arr);
        return arr;
    }

    /// <summary>Never raises: an invalid text gives zeros, a warning and false.</summary>
    public static bool UUIDPackSafe(string? str, out ulong startHalf, out ulong endHalf)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(str);
            if (str.Contains('-'))
                UUIDPack(str, out startHalf, out endHalf);
            else
                UUIDNoDashPack(str, out startHalf, out endHalf);
            return true;
        }
        catch (Exception e)
        {
            Log.Warn("Invalid UUID string '" + str + "': " + e.Message);
            // A bad digit in the second half throws after the first half is already written, so
            // both are reset here.
            startHalf = 0;
            endHalf = 0;
            return false;
        }
    }

    public static void UUIDPack(string uuid, out ulong startHalf, out ulong endHalf)
    {
        if (!Guid.TryParse(uuid, out _))
            throw new ArgumentException("Invalid UUID format in string '" + uuid + "'");
        // Guid.TryParse also takes text wrapped in braces or parentheses; these go with the
        // dashes, to leave 32 digits.
        var digits = uuid.Replace("-", "").Trim('{', '}', '(', ')');
        UUIDNoDashPack(digits, out startHalf, out endHalf);
    }

    public static void UUIDNoDashPack(string uuidWithoutDashes, out ulong startHalf, out ulong endHalf)
    {
        if (uuidWithoutDashes.Length != 32)
            throw new ArgumentException("Invalid UUID format in string '" + uuidWithoutDashes + "'");
        startHalf = ParseHexSubstring(uuidWithoutDashes, 0, 16);
        endHalf = ParseHexSubstring(uuidWithoutDashes, 16, 16);
    }

    public static ulong ParseHexSubstring(string hex, int startIndex, int length)
    {
        // Each step moves the earlier digits up by four bits: "1f" gives 1, then 1 * 16 + 15 = 31.
        // Sixteen digits fill the ulong exactly.
        ulong value = 0;
        for (var i = startIndex; i < startIndex + length; i++)
            value = value * 16 + (ulong)FromHexChar(hex[i]);
        return value;
    }

    public static int FromHexChar(char c) =>
        c switch
        {
            >= '0' and <= '9' => c - '0',
            >= 'a' and <= 'f' => c - 'a' + 10,
            >= 'A' and <= 'F' => c - 'A' + 10,
            _ => throw new ArgumentException("Invalid hex character '" + c + "'"),
        };
}
