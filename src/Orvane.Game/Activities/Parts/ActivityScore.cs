using Orvane.Game.Economy;
using Orvane.Schema;

namespace Orvane.Game.Activities.Parts;

/// <summary>Counts every addition of one item while the activity is in the configured states as its score.</summary>
[ActivityPart(typeof(ProtoActivityScore))]
public sealed class ActivityScore(IActivity activity, ProtoActivityScore proto)
    : IActivityPart,
        IActivityItemAddHandler,
        IActivityPersistentPart
{
    public event Action<long>? OnScoreUpdate;

    public IActivity Activity { get; } = activity;

    public ProtoActivityScore Proto { get; } = proto;

    public long Score { get; private set; }

    public void Setup() { }

    public void Tick() { }

    public void AddScore(long amount)
    {
        Score += amount;
        OnScoreUpdate?.Invoke(Score);
    }

    public void DebugChangeScore(long amount) => AddScore(amount);

    public void SetScore(long score)
    {
        Score = score;
        OnScoreUpdate?.Invoke(Score);
    }

    public bool CanAddTransaction(uint protoId) => protoId == Proto.item && Proto.active.Contains(Activity.State);

    /// <summary>Counts the item but never takes it: it still goes on down the chain to the inventory.</summary>
    public bool HandleAddTransaction(IEconomicsTransactionContext context, uint protoId, long amount)
    {
        if (CanAddTransaction(protoId))
            AddScore(amount);
        return false;
    }

    public void Load(DataGame dataGame)
    {
        foreach (var row in dataGame.activity_score)
            if (row.activity_id == Activity.Id)
            {
                Score = row.score;
                return;
            }
    }

    public void Save(DataGame dataGame) =>
        dataGame.activity_score.Add(new DataActivityScore { activity_id = Activity.Id, score = Score });
}
