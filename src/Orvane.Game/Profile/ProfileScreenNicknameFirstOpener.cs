using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Accounts;
using Orvane.Game.Counters;
using Orvane.Game.Saves;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Profile;

/// <summary>
/// Opens the player's own profile; the very first time, while the player has no nickname, it asks for one first and
/// opens the profile once that window has closed, however it closed.
/// </summary>
public sealed class ProfileScreenNicknameFirstOpener : IProfileChangeNameMediator
{
    private readonly IFactory _factory;
    private readonly PlayerNicknameService _nicknameService;

    private ProfileScreenNicknameFirstOpener(IFactory factory)
    {
        _factory = factory;
        _nicknameService = new PlayerNicknameService(
            factory.Get<IProfileManager>(),
            factory.Get<Limits>(),
            factory.Get<ITimeProvider>()
        );
    }

    public static async Task OpenAsync(IFactory factory)
    {
        var opener = new ProfileScreenNicknameFirstOpener(factory);
        if (!opener._nicknameService.IsNicknameBlank())
        {
            await OpenProfileScreenAsync(factory);
            return;
        }
        if (factory.Get<IConfigs>().Find<ConfUIWindow>(UIProfileChangeName.WindowPath) is null)
            return;
        var window = await UIWindowExtensions.ShowChangeNicknameWindowAsync(
            factory,
            ProfileChangeNameContext.FirstFreeOpen(opener)
        );
        if (window is not null)
            window.DelegateOnClose += () => OpenProfileScreenAsync(factory).Forget();
    }

    public static async Task OpenProfileScreenAsync(IFactory factory)
    {
        if (factory.Get<IConfigs>().Find<ConfUIWindow>(UIProfileScreen.WindowPath) is not { } conf)
            return;
        var window = await UIFromConfWindow<UIProfileScreen>.OpenAsync(factory, conf, []);
        if (window?.Visuals?.GetComponent<UIProfileScreen>() is { } screen)
            screen.Initialize(ProfileInfoFabric.GetYourProfileFullInfo(factory));
    }

    public void FreeNameChange(string nickname)
    {
        _nicknameService.SaveNickname(nickname);
        _factory.Get<CustomSaveController>().SaveLocal();
    }

    // The first name is free: this opener's window never offers a paid one.
    public void PaidNameChange(string nickname) { }
}
