/*
 * Keeps two parallel lists, the last ip of each range and its source line, and looks them up in
 * both directions. Entries must be added in strictly rising ip order, because Search is a binary
 * search.
 */
namespace Orvane.Script;

/// <summary>Maps instruction pointers to source lines: entry k covers the ips after ips[k-1] up to ips[k].</summary>
public sealed class Ip2SrcLine
{
    public readonly List<int> ips = [];
    public readonly List<int> lines = [];

    public void Add(int ip, int line)
    {
        ips.Add(ip);
        lines.Add(line);
    }

    public void EnsureCapacity(int n)
    {
        ips.EnsureCapacity(n);
        lines.EnsureCapacity(n);
    }

    public int TryMap(int ip)
    {
        int k = Search(ip, 0, ips.Count - 1);
        return k < 0 ? 0 : lines[k];
    }

    public int Search(int ip, int l, int r)
    {
        while (l <= r)
        {
            int mid = l + (r - l) / 2;
            if (ips[mid] >= ip && (mid == 0 || ips[mid - 1] < ip))
                return mid;
            if (ip < ips[mid])
                r = mid - 1;
            else
                l = mid + 1;
        }
        return -1;
    }

    public int FindIpForLine(int line)
    {
        int k = lines.IndexOf(line);
        if (k < 0)
            return -1;
        return k == 0 ? 0 : ips[k - 1] + 1;
    }
}
