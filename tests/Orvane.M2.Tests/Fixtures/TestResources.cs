/*
 * Holds balances by resource id for the board to spend from and add to, and keeps analytics events
 * as text lines a test can compare.
 */
using Orvane.Schema;

namespace Orvane.M2.Tests.Fixtures;

/// <summary>A wallet of counted resources that also records what analytics heard.</summary>
public sealed class TestResources : IM2ResourceProvider, IM2Analytics
{
    public Dictionary<uint, long> Wallet { get; } = [];

    public List<string> Sent { get; } = [];

    /// <summary>
    /// A missing entry counts as zero. A balance equal to the amount passes and leaves zero; a
    /// smaller one returns false and stays untouched.
    /// </summary>
    public bool Spend(EnumM2EconomicsContext context, uint protoId, long amount, uint subcontext)
    {
        var have = Wallet.GetValueOrDefault(protoId);
        if (have < amount)
            return false;
        Wallet[protoId] = have - amount;
        return true;
    }

    public void Add(EnumM2EconomicsContext context, uint protoId, long amount, uint subcontext) =>
        Wallet[protoId] = Wallet.GetValueOrDefault(protoId) + amount;

    public void Send(EnumM2EconomicsContext context, uint protoId, long amount, uint subcontext) =>
        Sent.Add($"{context} {protoId} {amount} {subcontext}");
}
