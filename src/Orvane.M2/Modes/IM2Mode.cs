using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Picks the player's segment among the listed rows, or none.</summary>
public delegate T? M2SegmentFilter<T>(IReadOnlyList<T> segments)
    where T : ConfPlayerSegment;

/// <summary>A board mode object, attached to a board while it is shown and detached with all arguments none.</summary>
public interface IM2Mode : IDisposable
{
    void SetM2E(M2E? m2E, M2GeneratorModule? generatorModule, M2SegmentFilter<ConfM2MidasModeSegment>? segmentFilter);
}
