using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The Midas mode's queue: the mode object is a coin dropper over the core generator sequences.</summary>
public class M2MidasModeManager(
    IConfigs configs,
    ITimeProvider time,
    ConfM2E confM2E,
    M2RandomGenerator m2Random,
    ConfMidasModeSettings settings,
    ConfCoreGeneratorList generators
) : M2BaseModeManager(configs, time, confM2E, m2Random)
{
    public M2MidasMode? MidasMode => Mode as M2MidasMode;

    public override EnumM2Mode GetMode() => EnumM2Mode.MidasMode;

    protected override IM2Mode? CreateMode() => new M2MidasMode(settings, generators, Random, MergeRule, Configs);
}
