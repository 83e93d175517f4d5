namespace Orvane.Core;

/// <summary>Small text helpers of the interface.</summary>
public static class UIExtensions
{
    public static string BaseName(string str)
    {
        var slash = str.LastIndexOf('/');
        return slash < 0 ? str : str[(slash + 1)..];
    }
}
