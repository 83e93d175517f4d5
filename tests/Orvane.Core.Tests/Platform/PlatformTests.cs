/*
 * Checks that Platform keeps its last non-empty bundle id, and that away from mobile the store
 * code is still reported while IsRuStore stays false.
 */
using Orvane.Core;

namespace Orvane.Core.Tests.Platform;

using Platform = Orvane.Core.Platform;

[Collection(SharedStateCollection.Name)]
public class PlatformTests
{
    [Fact]
    public void An_empty_bundle_id_keeps_the_previous_one_and_the_store_code_is_sent_off_mobile()
    {
        Platform.Init(new object(), PlatformStoreID.RUSTORE, "pellor.ent.m2tirra");
        Platform.Init(new object(), PlatformStoreID.RUSTORE, "");
        Assert.Equal("pellor.ent.m2tirra", Platform.BundleIdentifier);
        Assert.Equal(PlatformStoreID.RUSTORE, Platform.Get().AsInt());
        Assert.False(Platform.Get().IsRuStore());
        Assert.False(Platform.Get().IsMobile());
        Platform.Reset();
        // Reset must clear the store, or its code would carry over into later tests.
        Assert.Equal(0, Platform.Get().Store.Code);
    }
}
