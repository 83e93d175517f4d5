using System.Globalization;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Levels;
using Orvane.Game.Windows;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.Schema.GameService;
using Orvane.UIKit.Popups;

namespace Orvane.Game.Shell.Version;

/// <summary>
/// Asks the server which client it recommends and, when an update is out, offers it through the popup queue or,
/// for a stable share of devices, forces it at once; a server call refused as too old forces it too.
/// </summary>
public sealed class VersionChecker : IDisposable
{
    /// <summary>The popup queue flag that lets the update window show in any game state.</summary>
    public const int AnyStateFlags = 0x8000;

    private static readonly MergeTaggedLogger _logger = new("VersionChecker", true);

    private readonly GameServerHub _server;
    private readonly UIScheduler _uiScheduler;
    private readonly IFactory _factory;
    private readonly ConfVersion _version;
    private readonly IDeviceID _deviceIDProvider;
    private readonly XpLevel _xpLevel;
    private readonly CancellationTokenSource _cancellationTokenSource = new();
    private bool _isCheck;
    private bool _inHard;

    public VersionChecker(
        GameServerHub server,
        UIScheduler uiScheduler,
        IFactory factory,
        ConfVersion version,
        IDeviceID deviceIDProvider,
        XpLevel xpLevel
    )
    {
        _server = server;
        _uiScheduler = uiScheduler;
        _factory = factory;
        _version = version;
        _deviceIDProvider = deviceIDProvider;
        _xpLevel = xpLevel;
        _server.OnServerError += OnServerError;
    }

    /// <summary>Runs one check; a check asked for while another waits for the server is dropped.</summary>
    public async Task AskVersion()
    {
        if (_isCheck)
            return;
        _isCheck = true;
        try
        {
            var (error, response) = await _server.MetaServer.GetRecommendedVersion();
            if (_cancellationTokenSource.IsCancellationRequested)
                return;
            if (error.IsFailed() || response.status != CheckClientVersionStatus.CanUpdate)
                return;
            _logger.Info(
                nameof(VersionChecker)
                    + ": Receive recommended version: "
                    + ParseVersionFromCode(response.rec_version)
                    + ". Current version: "
                    + Settings.VERSION
            );
            var bucket = CalculateHardForceBucket(response.rec_version);
            _logger.Info(string.Format(CultureInfo.InvariantCulture, "Local Bucket: {0}", bucket));
            if (IsForced(response.hard_percent, bucket))
                HardUpdate();
            else
                SoftUpdate();
        }
        finally
        {
            _isCheck = false;
        }
    }

    public void OnServerError(EnumServerError error)
    {
        if (error == EnumServerError.UpdateClient)
            HardUpdate();
    }

    /// <summary>The forced window, opened at once outside the queue, once in the checker's life.</summary>
    public void HardUpdate()
    {
        if (!IsLevelReady() || _inHard)
            return;
        _inHard = true;
        UIFromConfWindow<UIUpdateGame>.OpenAsync(_factory, _version.hard_update_ui, []).Forget();
    }

    /// <summary>The optional window, queued under its preset, so repeated checks never stack it.</summary>
    public void SoftUpdate()
    {
        if (!IsLevelReady())
            return;
        _uiScheduler.Add(
            () => true,
            () => new UIStepWaitUIFromConfWindow<UIUpdateGame>(_version.soft_update_ui, _factory),
            EnumUISchedulerPreset.UPDATE_GAME,
            AnyStateFlags
        );
    }

    public bool IsLevelReady() => _xpLevel.CurrentLevel >= _version.min_level_for_show_update_ui;

    /// <summary>A stable bucket from 0 to 99 for this device and this recommended version.</summary>
    public byte CalculateHardForceBucket(uint currentVersion) => Bucket(_deviceIDProvider.DeviceId, currentVersion);

    public static byte Bucket(string deviceId, uint version) =>
        (byte)(Hash.CRC32(deviceId + version.ToString(CultureInfo.InvariantCulture)) % 100);

    /// <summary>A share of 0 forces nobody; any other share forces the buckets up to and including it.</summary>
    public static bool IsForced(byte hardPercent, byte bucket) => hardPercent != 0 && hardPercent >= bucket;

    public static string ParseVersionFromCode(uint code) =>
        string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", code / 1000000, code % 1000000 / 100, code % 100);

    public void Dispose()
    {
        _cancellationTokenSource.Cancel();
        _server.OnServerError -= OnServerError;
    }
}
