using System.Text;

namespace Orvane.Core;

/// <summary>A ring of two string builders: one from <see cref="Get"/> stays valid until the second call after it.</summary>
public static class TempStringBuffer
{
    private static readonly StringBuilder[] tmp_bufs = [new(), new()];
    private static int tmp_buf_counter;

    public static StringBuilder Get()
    {
        var sb = tmp_bufs[(int)((uint)tmp_buf_counter % 2)];
        sb.Length = 0;
        tmp_buf_counter++;
        return sb;
    }

    public static string Concat(string? s1, string? s2, string? s3) =>
        Get().Append(s1).Append(s2).Append(s3).ToString();
}
