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
            ["AuthenticatedNetworks"] = Array.Empty<object>(),
        };

    public override string ToString() => TOLVJson.TextForm("TOLVDunmereSupportWidgetConfig", ToDictionary());
}
