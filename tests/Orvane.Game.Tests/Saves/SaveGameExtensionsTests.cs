/*
 * Checks that AsPersistent refuses a bound service that does not implement IPersistent, and that
 * the error names the service's type, so that a wrong entry in the list can be found.
 */
using Orvane.Core;
using Orvane.Game.Saves;

namespace Orvane.Game.Tests.Saves;

public class SaveGameExtensionsTests
{
    private sealed class NotPersistent;

    [Fact]
    public void A_service_listed_as_persistent_that_keeps_nothing_stops_the_list_with_its_name()
    {
        var factory = new Factory();
        factory.BindCreator<NotPersistent>(() => new NotPersistent());
        var error = Assert.ThrowsAny<Exception>(() => factory.AsPersistent<NotPersistent>());
        Assert.Contains("as an implementation of T does not implement IPersistent", error.Message);
        Assert.Contains(nameof(NotPersistent), error.Message);
    }
}
