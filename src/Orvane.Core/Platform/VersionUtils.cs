/*
 * Turns dotted versions into single numbers and compares those. GetCodeEx does the reading, and
 * the comparisons subtract two codes, so only the sign of a result has meaning, not its size.
 */
namespace Orvane.Core;

/// <summary>Numbers and comparisons of dotted versions of up to three parts.</summary>
public static class VersionUtils
{
    /// <summary>
    /// Keeps parts apart only while the third stays below 100 and the second below 10000: 1.0.100
    /// and 1.1.0 both give 1000100.
    /// </summary>
    private static readonly int[] _multiplierForVersionPart = [1000000, 100, 1];

    /// <summary>
    /// "1.2.3" with three places gives 1000000 + 200 + 3 = 1000203, and with two places 1000200. A
    /// part that is not a number counts as 0.
    /// </summary>
    public static int GetCodeEx(string? version, int placesCount)
    {
        if (string.IsNullOrEmpty(version) || placesCount < 1)
            return 0;
        var code = 0;
        var start = 0;
        for (var i = 0; i < placesCount; i++)
        {
            // A dot after the third part means a fourth one. This return also keeps the index
            // inside the three multipliers when placesCount is larger.
            var dot = version.IndexOf('.', start);
            if (dot >= 0 && i >= 2)
                return -1;
            var end = dot >= 0 ? dot : version.Length;
            code +=
                (int.TryParse(version.AsSpan(start, end - start), out var part) ? part : 0)
                * _multiplierForVersionPart[i];
            if (dot < 0)
                break;
            start = dot + 1;
        }
        return code;
    }

    public static int GetCode(string? version, int placesCount) =>
        GetCodeEx(version, placesCount == 0 ? 3 : placesCount);

    public static int CompareFirstNPlaces(string? versionA, string? versionB, int n)
    {
        var a = GetCodeEx(versionA, n);
        var b = GetCodeEx(versionB, n);
        // A zero code, as an empty version gives, compares as equal to anything; this is tested
        // before the -1 of a version with too many parts.
        if (a == 0 || b == 0)
            return 0;
        if (a == -1 || b == -1)
            return -1;
        return a - b;
    }

    public static int Compare(string? versionA, string? versionB) => CompareFirstNPlaces(versionA, versionB, 3);

    public static int CompareMajor(string? versionA, string? versionB) => CompareFirstNPlaces(versionA, versionB, 1);
}
