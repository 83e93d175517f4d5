using Orvane.Core;

namespace Orvane.Schema;

/// <summary>The platform as the records name it, for what analytics, sessions and the support page report.</summary>
public static class PlatformExtensions
{
    public static EnumPlatform AsEnum(this PlatformStoreID storeID) => (EnumPlatform)storeID.Code;
}
