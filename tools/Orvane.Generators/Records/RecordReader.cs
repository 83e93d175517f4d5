using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Orvane.Generators.Records;

/// <summary>Turns a record declaration into the model the emitter writes from.</summary>
internal static class RecordReader
{
    public const string Ns = "Orvane.Records";
    public const string RecordAttribute = Ns + ".RecordAttribute";
    private static readonly SymbolDisplayFormat Qualified =
        SymbolDisplayFormat.FullyQualifiedFormat.WithMiscellaneousOptions(
            SymbolDisplayMiscellaneousOptions.UseSpecialTypes
                | SymbolDisplayMiscellaneousOptions.EscapeKeywordIdentifiers
        );

    public static RecordModel Read(INamedTypeSymbol type, AttributeData attribute, SemanticModel semantic)
    {
        var model = new RecordModel
        {
            Name = type.Name,
            Namespace = type.ContainingNamespace.IsGlobalNamespace ? "" : type.ContainingNamespace.ToDisplayString(),
            FullName = type.ToDisplayString(Qualified),
            IsStruct = type.IsValueType,
            Accessibility = AccessibilityText(type.DeclaredAccessibility),
            IsAbTestable = HasAttribute(type, "AbTestableAttribute"),
            IsDiffRoot = HasAttribute(type, "DiffRootAttribute"),
            HasDefaultConstructor = type.InstanceConstructors.Any(c =>
                c.Parameters.Length == 0 && !c.IsImplicitlyDeclared
            ),
        };
        ReadArguments(model, attribute);
        ReadContainers(model, type);
        ReadBase(model, type);
        ReadFields(model, type, semantic);
        SharedFieldReader.Read(model, type, semantic);
        if (model.ClassId == 0)
            model.ClassId = ClassIdHash.ForName(type.Name);
        if (model.KeyClassId == 0)
            model.KeyClassId = ClassIdHash.ForName(type.Name + "Id");
        return model;
    }

    public static bool IsRecordType(ITypeSymbol type) =>
        type is INamedTypeSymbol named
        && (
            named.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == RecordAttribute)
            || named.AllInterfaces.Any(i => i.ToDisplayString() == Ns + ".IMetaStruct")
            || named.ToDisplayString() == Ns + ".BaseMetaStruct"
        );

    private static void ReadArguments(RecordModel model, AttributeData attribute)
    {
        foreach (var pair in attribute.NamedArguments)
        {
            switch (pair.Key)
            {
                case "ClassId":
                    model.ClassId = (uint)pair.Value.Value!;
                    break;
                case "KeyClassId":
                    model.KeyClassId = (uint)pair.Value.Value!;
                    break;
                case "Registered":
                    model.Registered = (bool)pair.Value.Value!;
                    break;
            }
        }
    }

    private static void ReadContainers(RecordModel model, INamedTypeSymbol type)
    {
        for (var outer = type.ContainingType; outer != null; outer = outer.ContainingType)
        {
            if (!IsPartial(outer))
                model.IsPartial = false;
            var keyword =
                outer.IsValueType ? "struct"
                : outer.IsStatic ? "static class"
                : "class";
            model.Containers.Insert(0, "partial " + keyword + " " + outer.Name);
        }
        if (!IsPartial(type))
            model.IsPartial = false;
        if (!model.IsPartial)
            model.Diagnostics.Add(Diagnostic.Create(Diagnostics.NotPartial, Location(type), type.Name));
    }

    private static bool IsPartial(INamedTypeSymbol type) =>
        type.DeclaringSyntaxReferences.Any(r =>
            r.GetSyntax() is TypeDeclarationSyntax t && t.Modifiers.Any(SyntaxKind.PartialKeyword)
        );

    private static void ReadBase(RecordModel model, INamedTypeSymbol type)
    {
        if (type.IsValueType)
            return;
        var baseType = type.BaseType;
        if (baseType == null || baseType.SpecialType == SpecialType.System_Object)
        {
            model.AddsBase = true;
            return;
        }
        if (baseType.ToDisplayString() == Ns + ".BaseMetaStruct")
            return;
        if (IsRecordType(baseType))
            model.BaseRecord = baseType.ToDisplayString(Qualified);
    }

    private static void ReadFields(RecordModel model, INamedTypeSymbol type, SemanticModel semantic)
    {
        var declarations = new HashSet<SyntaxNode>();
        foreach (var field in type.GetMembers().OfType<IFieldSymbol>())
        {
            if (field.IsStatic || field.IsConst || field.IsImplicitlyDeclared)
                continue;
            if (field.DeclaredAccessibility != Microsoft.CodeAnalysis.Accessibility.Public)
                continue;
            if (HasAttribute(field, "UnsyncedAttribute"))
                continue;
            if (field.Name == "fields_mask" && field.Type.ToDisplayString() == Ns + ".FieldsMask")
            {
                model.HasMask = true;
                continue;
            }
            var syntax = field.DeclaringSyntaxReferences.FirstOrDefault()?.GetSyntax();
            if (syntax?.FirstAncestorOrSelf<TypeDeclarationSyntax>() is { } owner)
                declarations.Add(owner);
            var model_ = ReadField(model, field, syntax as VariableDeclaratorSyntax, semantic);
            if (model_ != null)
                model.Fields.Add(model_);
        }
        if (declarations.Count > 1)
            model.Diagnostics.Add(Diagnostic.Create(Diagnostics.SplitFields, Location(type), type.Name));
        if (model.IsRow && !model.Fields.Exists(f => f.IsKey))
            model.Diagnostics.Add(Diagnostic.Create(Diagnostics.RowWithoutKey, Location(type), type.Name));
        if (model.IsMasked && model.Fields.Count > 112)
            model.Diagnostics.Add(
                Diagnostic.Create(Diagnostics.TooManyFields, Location(type), type.Name, model.Fields.Count)
            );
    }

    public static FieldModel? ReadField(
        RecordModel record,
        IFieldSymbol field,
        VariableDeclaratorSyntax? syntax,
        SemanticModel semantic
    )
    {
        var result = new FieldModel
        {
            Name = field.Name,
            Key = WireKey(field) ?? field.Name,
            Type = field.Type.ToDisplayString(Qualified),
            IsRowKey = HasAttribute(field, "RowKeyAttribute"),
            IsPlayerId = HasAttribute(field, "PlayerIdAttribute"),
            IsAbOverride = HasAttribute(field, "AbOverrideAttribute"),
        };
        var isAny = HasAttribute(field, "AnyAttribute");
        if (
            field.Type.TypeKind == TypeKind.Error
            && GeneratedCompanion.Resolve(field.Type, semantic.Compilation) is { } companion
        )
        {
            result.Type = companion.FullName;
            result.Kind = FieldKind.Record;
            result.IsValueRecord = companion.IsValue;
        }
        else if (!Classify(result, field.Type, isAny))
        {
            record.Diagnostics.Add(
                Diagnostic.Create(
                    Diagnostics.UnknownFieldType,
                    Location(field),
                    field.Name,
                    record.Name,
                    field.Type.ToDisplayString()
                )
            );
            return null;
        }
        if (isAny && IsAnyOnValueType(result))
            record.Diagnostics.Add(
                Diagnostic.Create(Diagnostics.AnyNeedsClass, Location(field), field.Name, record.Name)
            );
        if (syntax?.Initializer is { } init)
        {
            result.HasInitializer = true;
            var treeModel = semantic.Compilation.GetSemanticModel(init.SyntaxTree);
            if (!DefaultReader.Read(result, init.Value, treeModel, field.Type))
                record.Diagnostics.Add(
                    Diagnostic.Create(Diagnostics.UnsupportedDefault, init.GetLocation(), field.Name, record.Name)
                );
        }
        return result;
    }

    private static bool IsAnyOnValueType(FieldModel f) =>
        (f.Kind == FieldKind.AnyRecord || f.Kind == FieldKind.AnyRecordList) && f.IsValueRecord;

    private static bool Classify(FieldModel f, ITypeSymbol type, bool isAny)
    {
        var scalar = ScalarKind(type);
        if (scalar != null)
        {
            f.Kind = scalar.Value;
            return true;
        }
        if (type is INamedTypeSymbol { IsGenericType: true } generic)
            return ClassifyGeneric(f, generic, isAny);
        if (type.ToDisplayString() == Ns + ".MetaI18NString")
        {
            f.Kind = FieldKind.I18N;
            return true;
        }
        if (IsRecordType(type))
        {
            f.Kind = isAny ? FieldKind.AnyRecord : FieldKind.Record;
            f.IsValueRecord = type.IsValueType;
            f.IsRowRecord = IsRow(type);
            return true;
        }
        return false;
    }

    private static bool ClassifyGeneric(FieldModel f, INamedTypeSymbol generic, bool isAny)
    {
        var definition = generic.ConstructedFrom.ToDisplayString();
        var arg = generic.TypeArguments[0];
        if (definition == "System.ArraySegment<T>" && arg.SpecialType == SpecialType.System_Byte)
        {
            f.Kind = FieldKind.Raw;
            return true;
        }
        if (definition != "System.Collections.Generic.List<T>")
            return false;
        f.Element = arg.ToDisplayString(Qualified);
        var element = ScalarKind(arg);
        if (element == FieldKind.Enum)
        {
            f.Kind = FieldKind.EnumList;
            return true;
        }
        if (
            element
            is FieldKind.I32
                or FieldKind.U32
                or FieldKind.I64
                or FieldKind.U64
                or FieldKind.Float
                or FieldKind.String
        )
        {
            f.Kind = FieldKind.ValueList;
            f.ElementKind = element.Value;
            return true;
        }
        if (element == null && IsRecordType(arg))
        {
            f.Kind = isAny ? FieldKind.AnyRecordList : FieldKind.RecordList;
            f.IsValueRecord = arg.IsValueType;
            f.IsRowRecord = IsRow(arg);
            return true;
        }
        return false;
    }

    private static bool IsRow(ITypeSymbol type) =>
        type.IsValueType
        && type.GetMembers()
            .OfType<IFieldSymbol>()
            .Any(f =>
                f.Name == "fields_mask" || HasAttribute(f, "RowKeyAttribute") || HasAttribute(f, "PlayerIdAttribute")
            );

    public static FieldKind? ScalarKind(ITypeSymbol type)
    {
        if (type.TypeKind == TypeKind.Enum)
            return FieldKind.Enum;
        return type.SpecialType switch
        {
            SpecialType.System_Boolean => FieldKind.Bool,
            SpecialType.System_SByte => FieldKind.I8,
            SpecialType.System_Byte => FieldKind.U8,
            SpecialType.System_Int32 => FieldKind.I32,
            SpecialType.System_UInt32 => FieldKind.U32,
            SpecialType.System_Int64 => FieldKind.I64,
            SpecialType.System_UInt64 => FieldKind.U64,
            SpecialType.System_Single => FieldKind.Float,
            SpecialType.System_Double => FieldKind.Double,
            SpecialType.System_String => FieldKind.String,
            _ => null,
        };
    }

    private static string? WireKey(IFieldSymbol field) =>
        field
            .GetAttributes()
            .FirstOrDefault(a => a.AttributeClass?.ToDisplayString() == Ns + ".WireKeyAttribute")
            ?.ConstructorArguments.FirstOrDefault()
            .Value as string;

    public static bool HasAttribute(ISymbol symbol, string name) =>
        symbol.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == Ns + "." + name);

    private static string AccessibilityText(Microsoft.CodeAnalysis.Accessibility a) =>
        a switch
        {
            Microsoft.CodeAnalysis.Accessibility.Internal => "internal",
            Microsoft.CodeAnalysis.Accessibility.Private => "private",
            Microsoft.CodeAnalysis.Accessibility.Protected => "protected",
            _ => "public",
        };

    public static Location Location(ISymbol symbol) =>
        symbol.Locations.FirstOrDefault() ?? Microsoft.CodeAnalysis.Location.None;

    public static string Literal(object? value, ITypeSymbol type)
    {
        if (type.TypeKind == TypeKind.Enum)
            return "("
                + type.ToDisplayString(Qualified)
                + ")("
                + System.Convert.ToString(value, CultureInfo.InvariantCulture)
                + ")";
        return value switch
        {
            null => "null",
            string s => SymbolDisplay.FormatLiteral(s, true),
            bool b => b ? "true" : "false",
            float x => x.ToString("R", CultureInfo.InvariantCulture) + "f",
            double x => x.ToString("R", CultureInfo.InvariantCulture) + "d",
            uint x => x.ToString(CultureInfo.InvariantCulture) + "u",
            long x => x.ToString(CultureInfo.InvariantCulture) + "L",
            ulong x => x.ToString(CultureInfo.InvariantCulture) + "UL",
            _ => "("
                + type.ToDisplayString(Qualified)
                + ")("
                + System.Convert.ToString(value, CultureInfo.InvariantCulture)
                + ")",
        };
    }

    public static string QualifiedName(ITypeSymbol type) => type.ToDisplayString(Qualified);
}
