namespace Orvane.Core;

/// <summary>A container that can print where each of its keys was bound.</summary>
public interface IFactoryDiagnostics
{
    string DiagTraceBindings(bool showFullStackTraces);
}
