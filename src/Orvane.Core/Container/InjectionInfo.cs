using System.Reflection;

namespace Orvane.Core;

/// <summary>An injectable field and the mark it bears.</summary>
public readonly record struct InjectionInfo(FieldInfo Field, InjectAttribute Attribute);
