using Orvane.Core;
using Orvane.Game.Accounts;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Windows;
using Orvane.Schema;

namespace Orvane.Game.Profile;

/// <summary>Keeps the names the profile change window accepts: into its working copy, paying for a paid one.</summary>
public sealed class UIProfileChangeNameMediator(
    UIPlayerProfileState profileState,
    ConfChangeNickname confChangeNickname,
    IEconomics economics,
    Analytic analytic,
    IFactory factory,
    PlayerNicknameService nicknameService
) : IProfileChangeNameMediator
{
    public void SaveChangeName(string nickname)
    {
        profileState.SetName(nickname);
        nicknameService.SaveNickname(nickname);
    }

    public void FreeNameChange(string nickname) => SaveChangeName(nickname);

    /// <summary>Spends the price and takes the name; without an item to pay with, or enough of it, nothing happens.</summary>
    public void PaidNameChange(string nickname)
    {
        var price = confChangeNickname.price;
        if (price.proto_id == 0 || !economics.CanSpend(price.proto_id, price.amount))
            return;
        using (var context = analytic.BeginEconomics<ChangeNicknameEvent>())
        using (var transaction = economics.GetContext(context))
            if (!transaction.Spend(price.proto_id, price.amount))
                return;
        UIWindowExtensions.UpdateItemAmountWidgets(factory);
        SaveChangeName(nickname);
    }
}
