using Orvane.Game.Agreement;

namespace Orvane.Game.Ads.Yandex;

/// <summary>Hands the player's data-processing consent to the ad network, location tracking with it.</summary>
public sealed class YandexGdprConsentProvider : IGdprConsent
{
    public void ApplyConsent(bool consent)
    {
        YandexAds.SetUserConsent(consent);
        YandexAds.SetLocationTracking(consent);
    }
}

/// <summary>Marks that the ad network has a child-directed-treatment provider; it has no operations.</summary>
public interface ICoppaService;

/// <summary>The ad network's child-directed-treatment provider.</summary>
public sealed class YandexCoppaProvider : ICoppaService;
