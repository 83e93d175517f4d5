/*
 * Detects changes in the watched order records by comparing their current checksums with those
 * kept in the player state. Load must come before CheckChanges, which also takes over the new
 * sums, so a second check on the same records reports no change. Save writes the sums back.
 */
using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>Keeps a checksum of each watched order record, so blanks made under an older configuration are replaced.</summary>
public sealed class OrderConfVersioningController(ConfOrderConfigurationsVersioning? conf, IConfigs configs)
{
    public const string ConfPath = "@orders/order_conf_versioning";

    private readonly Dictionary<uint, uint> _crcList = [];
    private readonly MergeTaggedLogger _logger = new("OrderConfVersioning_OrdersSource", true);

    public void Load(DataGame dataGame)
    {
        _crcList.Clear();
        foreach (var row in dataGame.order_conf_crc)
            _crcList[row.conf_id] = row.crc;
    }

    public bool CheckChanges()
    {
        if (conf is null)
            return false;
        var changed = false;
        // The loop does not stop at the first change, so one pass brings the sums of all watched
        // records up to date.
        foreach (var id in conf.items)
        {
            var record = configs.Find<ConfBase>(id);
            var crc = record is null ? 0 : MetaDataUtils.CalcHash(record);
            // An id without a stored sum is only recorded; a newly watched record does not count
            // as a change.
            if (!_crcList.TryGetValue(id, out var stored))
            {
                _crcList[id] = crc;
                continue;
            }
            if (stored == crc)
                continue;
            if (record is null)
                _logger.Debug("Не найден конфиг {0}, prev_crc: {1}, new_crc: {2}", id, stored, crc);
            else
                _logger.Debug("Изменился конфиг {0}, prev_crc: {1}, new_crc: {2}", record.strid, stored, crc);
            _crcList[id] = crc;
            changed = true;
        }
        if (!changed)
            _logger.Debug("конфиги ({0} шт.) с настройками генерации заказов не изменились. ", conf.items.Count);
        return changed;
    }

    private readonly KeptRows<DataOrderConfCrc> _saved = new();

    public void Save(DataGame dataGame)
    {
        var rows = _saved.Start();
        // A sum of 0 stands for a missing record and is not saved. If the record returns after a
        // reload, it is treated as newly watched rather than changed.
        foreach (var (id, crc) in _crcList)
            if (crc != 0)
                rows.Add(new DataOrderConfCrc { conf_id = id, crc = crc });
        dataGame.order_conf_crc = _saved.Take(dataGame.order_conf_crc);
    }
}
