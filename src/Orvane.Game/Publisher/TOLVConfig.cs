namespace Orvane.Game.Publisher;

/// <summary>Which store the build is for; the first flag set decides the platform.</summary>
public readonly record struct TOLVConfigAndroidStore(
    bool IsGooglePlay,
    bool IsAmazon,
    bool IsSamsung,
    bool IsHuawei,
    bool IsRuStore
);

/// <summary>Geo fallback settings, carried for the publisher platform's consumers.</summary>
public readonly record struct TOLVConfigDevice(bool AllowGeoInfoFallback, string[] GeoFallbackEndpoints);

/// <summary>Google sign-in settings; an empty client id means the sign-in is not offered.</summary>
public readonly record struct TOLVConfigGoogleSignIn(
    string CloudClientId,
    bool AllowInfoFallback,
    string UserInfoEndpointAPI
);

/// <summary>The support widget settings, read from the tech-support configuration when asked.</summary>
public readonly record struct TOLVConfigSupport(Func<bool>? IsAvailable, Func<string>? Host);

/// <summary>The publisher platform's settings for this build; the secret is never logged.</summary>
public readonly record struct TOLVConfig(
    string AppId,
    string ClientSecret,
    string Host,
    bool DebugMode,
    TOLVConfigAndroidStore AndroidStore,
    TOLVConfigDevice Device,
    TOLVConfigGoogleSignIn GoogleSignIn,
    TOLVConfigSupport Support
)
{
    public override string ToString() => $"TOLVConfig {{ AppId = {AppId}, Host = {Host}, DebugMode = {DebugMode} }}";
}
