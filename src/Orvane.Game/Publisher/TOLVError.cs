using Orvane.Engine;
using Orvane.Game.Publisher.Android;

namespace Orvane.Game.Publisher;

/// <summary>An error the publisher platform reports; its text form is what callers log and pass on.</summary>
public sealed record TOLVError(int Code, string Description, string Domain)
{
    public Dictionary<string, object> ToDictionary() =>
        new()
        {
            ["description"] = Description ?? "",
            ["domain"] = Domain ?? "",
            ["code"] = Code,
        };

    public override string ToString() => TOLVJson.TextForm("TOLVError", ToDictionary());

    /// <summary>The Java error of the platform's native side; none stays none.</summary>
    public static TOLVError? FromNative(IJavaObject? native) =>
        native is null
            ? null
            : new TOLVError(
                native.Call<int>("getErrorCode"),
                native.Call<string>("getErrorText"),
                native.Call<string>("getDomain")
            );
}
