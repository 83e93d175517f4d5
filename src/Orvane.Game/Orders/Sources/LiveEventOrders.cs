using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>What the orders hand a live event that makes orders of its own, as the generator is put together.</summary>
public sealed record LiveEventOrders(
    IFactory Factory,
    IActivityManager Activities,
    IConfigs Configs,
    IOrderGenerator Generator,
    IBlankCreator Creator,
    IOrdersBlanks Blanks,
    CharactersController Characters,
    ConfM2OrderGenerationSettings Settings,
    IM2Random Random,
    IActiveOrderPoolLevels PoolLevels,
    IOrderSequence Sequences,
    M2MergeRule MergeRule,
    M2ItemDifficulties Difficulties,
    IOrderTaskItemFactory TaskItems
);
