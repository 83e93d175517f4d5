/*
 * Registers creators for the profile services, so each is built from the container when it is
 * asked for. Bind comes first, then Init fills the avatar catalogue, and only then can loading the
 * own profile find a fallback avatar. Nickname configs are required and throw when missing,
 * whereas the script provider and the RPC caller are optional.
 */
using Orvane.Core;
using Orvane.Game.Levels;
using Orvane.Game.Quests;
using Orvane.Game.Saves;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.Game.Profile;

/// <summary>The profiles' share of the container: the avatar catalogue, the own profile and other players' profiles.</summary>
public static class ProfilesBindings
{
    public const string NicknamesPath = "@player_profile/nicknames";
    public const string ChangeNicknamePath = "@player_profile/change_nickname";

    public static void Bind(IFactory factory)
    {
        factory.BindCreator<ConfFakeNicknames>(() => Require<ConfFakeNicknames>(factory, NicknamesPath));
        factory.BindCreator<ConfChangeNickname>(() => Require<ConfChangeNickname>(factory, ChangeNicknamePath));
        // The script provider is looked up with Find because the catalogue works without one,
        // keeping avatars that have a condition locked.
        factory.BindCreator<PlayerAvatarProvider>(() =>
            new PlayerAvatarProvider(factory.Get<IConfigs>(), factory.Find<IVMProvider>())
        );
        factory.BindCreator<ProfileManager>(() =>
            new ProfileManager(
                ServerTie(factory),
                factory.Get<PlayerAvatarProvider>(),
                factory.Get<ConfFakeNicknames>(),
                Figures(factory)
            )
        );
        factory.BindAlias<IProfileManager, ProfileManager>();
        // Without an RPC caller the cache still works but asks the server nothing, so ids it
        // doesn't hold are left out of its answers.
        factory.BindCreator<ProfileCache>(() =>
            new ProfileCache(ServerTie(factory), factory.Get<IProfileManager>(), factory.Find<RPCCaller>())
        );
    }

    /// <summary>The start-up step before the save is read: the avatar catalogue the own profile falls back on.</summary>
    public static void Init(IFactory factory) => factory.Get<PlayerAvatarProvider>().Init();

    /// <summary>
    /// Each figure is a delegate that resolves its service when called, so building ProfileManager
    /// needs none of the level, quest or session services; they must be available by the first
    /// save.
    /// </summary>
    private static ProfileFigures Figures(IFactory factory) =>
        new(
            () => factory.Get<XpLevel>().CurrentLevel,
            () => factory.Get<XpLevel>().CurXP.Value,
            () => factory.Get<XpLevel>().OpeningPriceXP.Value,
            () => factory.Get<QuestsManager>().GetLocationsCompleteCount(),
            () => factory.Get<Sessions.IGameSessionDataProvider>().OrdersComplete
        );

    private static IServerTie ServerTie(IFactory factory) => factory.Get<CustomSaveController>().Controller;

    /// <summary>
    /// Turns a missing config into an exception naming its path, raised when the creator runs
    /// rather than during Bind.
    /// </summary>
    private static T Require<T>(IFactory factory, string path)
        where T : class =>
        factory.Get<IConfigs>().Find<T>(path) ?? throw new InvalidOperationException("Invalid config: " + path);
}
