using Orvane.IAP;
using Orvane.Schema;

namespace Orvane.Game.Payments;

/// <summary>Resolves an offer's billing reference; one the catalogue does not know gives no offer.</summary>
public static class OfferRefs
{
    public static Offer? Resolve(OffersStore offers, ConfBillingItemRef reference)
    {
        try
        {
            return offers.ResolveRef(reference);
        }
        catch (Exception)
        {
            return null;
        }
    }
}
