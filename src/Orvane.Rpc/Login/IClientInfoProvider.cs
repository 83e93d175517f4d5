namespace Orvane.Rpc;

/// <summary>What a new player is registered with: country, currency, language and device id.</summary>
public interface IClientInfoProvider
{
    string Country { get; }

    string Currency { get; }

    byte LanguageId { get; }

    string DeviceId { get; }
}
