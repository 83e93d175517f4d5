using Orvane.Core;
using Orvane.Game.Accounts;
using Orvane.Game.Profile;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Windows;

/// <summary>The profile windows' shortcuts: each opens nothing when its record is missing.</summary>
public static partial class UIWindowExtensions
{
    /// <summary>The profile change window, or none.</summary>
    public static async Task<UIWindowBase?> ShowPlayerProfileChangeWindowAsync(IFactory factory) =>
        factory.Get<IConfigs>().Find<ConfUIProfileScreen>(UIProfileChange.WindowPath) is { } conf
            ? await UIFromConfWindow<UIProfileChange>.OpenAsync(factory, conf, [])
            : null;

    /// <summary>The player's own profile, asking for a nickname first while there is none.</summary>
    public static Task ShowPlayerProfileWindowAsync(IFactory factory) =>
        ProfileScreenNicknameFirstOpener.OpenAsync(factory);

    /// <summary>A player's profile: the own one with its live figures, another with those it was stored with.</summary>
    public static async Task<UIWindowBase?> ShowPlayerProfileWindowAsync(IFactory factory, PlayerProfile profile)
    {
        if (factory.Get<IConfigs>().Find<ConfUIWindow>(UIProfileScreen.WindowPath) is not { } conf)
            return null;
        var profiles = factory.Get<IProfileManager>();
        var window = await UIFromConfWindow<UIProfileScreen>.OpenAsync(factory, conf, []);
        if (window?.Visuals?.GetComponent<UIProfileScreen>() is { } screen)
            screen.Initialize(
                profile.VisualEquals(profiles.MyProfile)
                    ? ProfileInfoFabric.GetYourProfileFullInfo(factory)
                    : ProfileInfoFabric.GetParticipantProfileFullInfo(profile)
            );
        return window;
    }

    public static Task<UIWindowBase?> OpenProfileWindowAsync(PlayerProfile profile, IFactory factory) =>
        ShowPlayerProfileWindowAsync(factory, profile);

    /// <summary>The nickname window for one purpose; completes when it is open, with it, or none.</summary>
    public static async Task<UIWindowBase?> ShowChangeNicknameWindowAsync(
        IFactory factory,
        ProfileChangeNameContext context
    ) =>
        factory.Get<IConfigs>().Find<ConfUIWindow>(UIProfileChangeName.WindowPath) is { } conf
            ? await UIFromConfWindow<UIProfileChangeName>.OpenAsync(factory, conf, [context])
            : null;
}
