namespace Orvane.Game.Publisher.Support;

/// <summary>A page of the support widget, by its path.</summary>
public sealed class WidgetPage(string path)
{
    public static readonly WidgetPage Feedback = new("/feedback/");
    public static readonly WidgetPage Home = new("/");
    public static readonly WidgetPage TicketsList = new("/ticket/list/");
    public static readonly WidgetPage Notifications = new("/notifications/");
    public static readonly WidgetPage Search = new("/search/");

    public string Path { get; } = path;

    public static WidgetPage Custom(string pagePath) => new(pagePath);
}

/// <summary>The widget's colour scheme.</summary>
public enum WidgetTheme
{
    Light = 0,
    Dark = 1,
    DarkOrange = 2,
    DeviceTheme = 30,
}

/// <summary>What one showing of the support widget looks like: page, theme, language and the game's extra data.</summary>
public sealed class WidgetConfig
{
    public WidgetPage? Page { get; set; } = WidgetPage.Home;

    public WidgetTheme Theme { get; set; } = WidgetTheme.Light;

    public string? Language { get; set; }

    public bool Fullscreen { get; }

    public bool ShowErrorDialog { get; }

    public string? ExtraParameters { get; set; }

    public string? AuthCode { get; }

    /// <summary>The sign-ins the widget may name the player by; only added to.</summary>
    public List<TOLVDunmereSupportCredential> Credentials { get; } = [];

    /// <summary>The widget's own dialog texts; none keeps the widget's.</summary>
    public Localization? DialogLocalization { get; }

    public static string GetThemeString(WidgetTheme theme) =>
        theme switch
        {
            WidgetTheme.Light => "Light",
            WidgetTheme.Dark => "Dark",
            WidgetTheme.DarkOrange => "Dark Orange",
            WidgetTheme.DeviceTheme => "Device Theme",
            _ => "Unknown",
        };

    /// <summary>The theme's name on the Java side; anything unknown shows light.</summary>
    public static string NativeThemeName(WidgetTheme theme) =>
        theme switch
        {
            WidgetTheme.Dark => "DARK",
            WidgetTheme.DarkOrange => "DARK_ORANGE",
            WidgetTheme.DeviceTheme => "SYSTEM",
            _ => "LIGHT",
        };

    public Dictionary<string, object> ToDictionary() =>
        new()
        {
            ["Page"] = (Page ?? WidgetPage.Home).Path,
            ["Theme"] = (int)Theme,
            ["ThemeString"] = GetThemeString(Theme),
            ["Language"] = Language ?? "",
            ["ExtraParameters"] = ExtraParameters ?? "",
            ["AuthenticatedNetworks"] = Credentials.Select(c => (object)c.ToDictionary()).ToList(),
        };

    public override string ToString() => TOLVJson.TextForm("TOLVDunmereSupportWidgetConfig", ToDictionary());
}

/// <summary>The texts of the widget's own dialogs: its error dialog and the two dialogs about the write permission.</summary>
public sealed record Localization(
    string ErrorDialogTitle,
    string ErrorDialogMessage,
    string ErrorDialogButton,
    string WritePermissionRationaleTitle,
    string WritePermissionRationaleMessage,
    string WritePermissionRationaleOkButton,
    string WritePermissionRationaleCancelButton,
    string WritePermissionSettingsTitle,
    string WritePermissionSettingsMessage,
    string WritePermissionSettingsSettingsButton,
    string WritePermissionSettingsCancelButton
);

/// <summary>The sign-in networks the widget knows a player by.</summary>
public enum SocialNetwork
{
    Facebook = 0,
    Dunmere = 1,
}

/// <summary>A sign-in of the player that the widget may use; the token is in no text or log form.</summary>
public sealed record TOLVDunmereSupportCredential(SocialNetwork Network, string Token)
{
    public Dictionary<string, object> ToDictionary() =>
        new() { ["network"] = (int)Network, ["networkString"] = Network.ToString() };

    public override string ToString() => TOLVJson.TextForm("TOLVDunmereSupportCredential", ToDictionary());
}

/// <summary>A support ticket as the widget's profile deletion hands it back.</summary>
public sealed record TOLVDunmereSupportTicket(long Identifier, string Mask, double CreatedAt, double CancelUntil)
{
    /// <summary>The whole seconds from the ticket's creation to the end of its cancellation period.</summary>
    public long CancellationPeriod => (long)(CancelUntil - CreatedAt);

    public Dictionary<string, object> ToDictionary() =>
        new()
        {
            ["Identifier"] = Identifier,
            ["Mask"] = Mask ?? "",
            ["CreatedAt"] = CreatedAt,
            ["CancelUntil"] = CancelUntil,
            ["CancellationPeriod"] = CancellationPeriod,
        };

    public override string ToString() => TOLVJson.TextForm("TOLVDunmereSupportTicket", ToDictionary());
}

/// <summary>Hears the widget ask for a page to be shown, as a notification of it does.</summary>
public interface INotificationDelegate
{
    void OnReceiveShowIntent(WidgetPage page);
}
