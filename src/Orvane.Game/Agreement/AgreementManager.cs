using Orvane.Core;
using Orvane.Engine;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Agreement;

/// <summary>
/// Makes sure the player has accepted the terms of service and the privacy policy before the game goes on: the
/// start-up waits here until the agreement window is accepted, once per player, and then passes the consent on.
/// </summary>
public sealed class AgreementManager(IFactory factory) : IPersistent<DataGame>
{
    public const string ConfId = "@agreement_conf";

    /// <summary>How long the start-up waits after the tap, so the window's close can be seen.</summary>
    public const int AfterAcceptDelayMs = 500;

    private readonly IFactory _factory = factory;
    private bool _accepted;

    public bool Accepted => _accepted;

    public async Task CheckAgreements(CancellationToken cancellation)
    {
        if (!_accepted)
        {
            try
            {
                await AgreementWindow.Open(_factory, this).WaitAsync(cancellation);
                if (cancellation.IsCancellationRequested)
                    return;
                await Frames.Until(() => _accepted, cancellation);
                await Frames.DelayMilliseconds(AfterAcceptDelayMs, cancellation);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
        // Consent goes only to an advertising service that already exists; none is made for it.
        _factory.Find<IGdprConsent>()?.ApplyConsent(true);
    }

    public void Accept()
    {
        _accepted = true;
        _factory.Find<Saves.CustomSaveController>()?.RequestSave();
    }

    /// <summary>Puts the two links into the description; without this publisher's agreement it is left as it is.</summary>
    public string MakeDescription(string description)
    {
        var conf = _factory.Get<IConfigs>().Find<ConfGDPRSettings>(ConfId);
        if (!TryGetTermUrls(conf, out var agreement))
            return description;
        var text = description
            .Replace("%LINK_PRIVACY_POLICY%", " " + LinkStart(LinkFormat(agreement.url_privacy_policy, GetLang())))
            .Replace("%LINK_TERMS%", LinkStart(LinkFormat(agreement.url_terms_of_service, GetLang())))
            .Replace("%LINK_END%", "</u></color></link>");
        return "<color=#A14E28>" + text + "</color>";
    }

    private static string LinkStart(string url) => "<link=\"" + url + "\"" + "><color=#5378C3><u>";

    public static bool TryGetTermUrls(ConfGDPRSettings? conf, out ConfAgreement agreement)
    {
        agreement = conf?.agreements.Find(a => (int)a.publisher == Settings.PUBLISHING_ENTITY)!;
        return agreement is not null;
    }

    public static string LinkFormat(string link, string lang) => string.Format(link, lang, "_");

    public static string GetLang() => "ru";

    public void Load(DataGame dataGame) => _accepted = dataGame.agreement.accepted;

    public void Save(DataGame dataGame) => dataGame.agreement.accepted = _accepted;
}

/// <summary>The advertising SDK's consent switch, as the agreement passes the player's answer to it.</summary>
public interface IGdprConsent
{
    void ApplyConsent(bool consent);
}
