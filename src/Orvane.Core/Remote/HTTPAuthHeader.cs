using System.Text;

namespace Orvane.Core;

/// <summary>Values of the HTTP Authorization header.</summary>
public static class HTTPAuthHeader
{
    public static string Basic(string username, string password) =>
        "Basic " + Convert.ToBase64String(Encoding.ASCII.GetBytes(username + ":" + password));
}
