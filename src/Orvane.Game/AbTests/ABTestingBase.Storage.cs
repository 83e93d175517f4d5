using Orvane.Schema;

namespace Orvane.Game.AbTests;

public abstract partial class ABTestingBase
{
    /// <summary>What is remembered of one test: the group and the reason when the player does not take part.</summary>
    public sealed class StorageDataABTest
    {
        public uint Id;
        public string StrId = "";
        public int GroupIndex;
        public EnumABTestClientStatus Status;
        public string CohortLabel = "";

        public DataABTest ToData() =>
            new()
            {
                id = Id,
                strid = StrId,
                group_index = GroupIndex,
                status = Status,
                cohort_label = CohortLabel,
            };

        public void FromData(DataABTest row)
        {
            StrId = row.strid ?? "";
            Id = row.id;
            CohortLabel = row.cohort_label ?? "";
            GroupIndex = row.group_index;
            Status = row.status;
        }
    }

    /// <summary>The remembered tests in order of first use, by id.</summary>
    public sealed class DataAbTestStorage
    {
        private readonly List<StorageDataABTest> _items = [];
        private readonly Dictionary<uint, int> _id2Index = [];

        public int Count => _items.Count;

        public StorageDataABTest this[int index] => _items[index];

        public bool Has(uint id) => _id2Index.ContainsKey(id);

        public StorageDataABTest Get(uint id)
        {
            if (_id2Index.TryGetValue(id, out var index))
                return _items[index];
            var entry = new StorageDataABTest { Id = id };
            _id2Index[id] = _items.Count;
            _items.Add(entry);
            return entry;
        }

        public void Clear()
        {
            _items.Clear();
            _id2Index.Clear();
        }
    }

    /// <summary>Computes a test's group: -1 invalid (no participation), -2 not computable now (keep the old one).</summary>
    public interface IEnvironment
    {
        int CalcGroupIndex(ABTest test);

        bool IsReady();
    }
}
