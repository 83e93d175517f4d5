using System.Reflection;
using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Ads;

/// <summary>Makes the ad formats of one provider's configuration.</summary>
public interface IAdFormatFactory
{
    IEnumerable<IAdFormat> CreateFormats(ConfAdvertisingProvider config, ILogWriter? logger);
}

/// <summary>Marks the operation of a format factory that makes formats of one kind.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class FormatCreatorAttribute(EnumAdvertisingFormat format) : Attribute
{
    public EnumAdvertisingFormat Format { get; } = format;
}

/// <summary>A factory whose marked operations make the formats, one per distinct ad unit.</summary>
public abstract class AdFormatFactoryBase : IAdFormatFactory
{
    private readonly Dictionary<EnumAdvertisingFormat, Func<string, ILogWriter?, IAdFormat>> _creators = [];

    protected AdFormatFactoryBase()
    {
        var methods = GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        foreach (var method in methods)
        {
            if (method.GetCustomAttribute<FormatCreatorAttribute>() is not { } marker)
                continue;
            var parameters = method.GetParameters();
            if (
                !typeof(IAdFormat).IsAssignableFrom(method.ReturnType)
                || parameters.Length != 2
                || parameters[0].ParameterType != typeof(string)
                || parameters[1].ParameterType != typeof(ILogWriter)
            )
                throw new InvalidOperationException(
                    "Метод "
                        + method.Name
                        + " имеет неверную сигнатуру для FormatCreatorAttribute. Ожидается: IAdFormat Method(string, ILogWriter)"
                );
            _creators[marker.Format] = (id, log) => (IAdFormat)method.Invoke(this, [id, log])!;
        }
    }

    public virtual IEnumerable<IAdFormat> CreateFormats(ConfAdvertisingProvider config, ILogWriter? logger)
    {
        var used = new HashSet<string>();
        var formats = new List<IAdFormat>();
        foreach (var entry in config.formats)
        {
            if (!_creators.TryGetValue(entry.format, out var creator))
            {
                Log.Error(string.Format("Неизвестный тип формата: {0}", entry.format));
                continue;
            }
            foreach (var unit in entry.ad_units)
                if (used.Add(unit.id))
                    formats.Add(creator(unit.id, logger));
        }
        return formats;
    }
}

/// <summary>Local test ads for developer runs: they load after a few seconds and show nothing.</summary>
public sealed class MockAdFormatFactory : AdFormatFactoryBase
{
    [FormatCreator(EnumAdvertisingFormat.RewardedVideo)]
    private IAdFormat CreateRewardedVideo(string adUnitId, ILogWriter logger) =>
        new MockRewardedVideoAd(adUnitId, logger);
}

/// <summary>The ads of a desktop player build: no ad network is on this device, so no ad is ever ready.</summary>
public sealed class LocalAdFormatFactory : AdFormatFactoryBase
{
    [FormatCreator(EnumAdvertisingFormat.RewardedVideo)]
    private IAdFormat CreateRewardedVideo(string adUnitId, ILogWriter logger) =>
        new UnavailableRewardedVideoAd(adUnitId);
}

/// <summary>A rewarded video of a device without an ad network: never ready, and a show says why.</summary>
public sealed class UnavailableRewardedVideoAd(string adUnitId) : IRewardedVideoAd
{
    public const string NotAvailable = "Ads are not available on this device";

    public string AdUnitId => adUnitId;

    public bool IsReady => false;

    public Task<AdShowResult> ShowAsync(IAdPlacement? placement) =>
        Task.FromResult(new AdShowResult(EnumAdShowStatus.Failed, ErrorMessage: NotAvailable));

    public void Dispose() { }
}
