using Orvane.Script;

namespace Orvane.Game.Scripting.Natives;

/// <summary>Turns a script type handed to a native into the host type it is bound to.</summary>
public static class TRELKComponentUtil
{
    /// <summary>The host type of a bound script type; any other type fails the call that passed it.</summary>
    public static bool TryNativeType(IType? trelkType, string context, out System.Type nativeType)
    {
        if (trelkType is INativeType native && native.GetNativeType() is { } host)
        {
            nativeType = host;
            return true;
        }
        throw new InvalidOperationException(
            string.Format("Type '{0}' passed to {1} must be an {2}!", trelkType, context, "INativeType")
        );
    }
}
