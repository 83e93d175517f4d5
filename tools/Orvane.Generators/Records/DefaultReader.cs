/*
 * Turns a field's initialiser into data that the generated Reset can replay. Read picks a reader
 * by the field's kind: single values go to DefaultValue as a literal, while list items and object
 * members become statements in DefaultSetup. Each statement carries the placeholder {0}, which
 * FieldEmitter.EmitReset replaces with the field's name. A false result means the initialiser has
 * a form that cannot be replayed.
 */
using System.Collections.Generic;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Orvane.Generators.Records;

/// <summary>Reads a field initialiser into the statements that <c>Reset</c> runs, so that defaults live in one place.</summary>
internal static class DefaultReader
{
    public static bool Read(FieldModel field, ExpressionSyntax value, SemanticModel semantic, ITypeSymbol type)
    {
        switch (field.Kind)
        {
            case FieldKind.ValueList:
            case FieldKind.EnumList:
                // Literals are written for the list's item type, so the type must be a generic one
                // here; with any other, the cast or the index throws.
                return ReadListItems(field, value, semantic, ((INamedTypeSymbol)type).TypeArguments[0]);
            case FieldKind.RecordList:
            case FieldKind.AnyRecordList:
            case FieldKind.AnyRecord:
            case FieldKind.I18N:
                // Reset already yields an empty list, a reset record or an empty text for these
                // kinds, so an empty creation needs no statement and anything else is refused.
                return IsEmptyCreation(value);
            case FieldKind.Record:
                return ReadObjectInitializer(field, value, semantic);
            case FieldKind.Raw:
                return false;
            default:
                return ReadConstant(field, value, semantic, type);
        }
    }

    private static bool ReadConstant(FieldModel field, ExpressionSyntax value, SemanticModel semantic, ITypeSymbol type)
    {
        var constant = semantic.GetConstantValue(value);
        if (!constant.HasValue)
            return false;
        field.DefaultValue = RecordReader.Literal(constant.Value, type);
        return true;
    }

    private static bool ReadListItems(
        FieldModel field,
        ExpressionSyntax value,
        SemanticModel semantic,
        ITypeSymbol element
    )
    {
        var items = ListItems(value);
        if (items == null)
            return false;
        foreach (var item in items)
        {
            var constant = semantic.GetConstantValue(item);
            if (!constant.HasValue)
                return false;
            // Items are added in source order, after the generated Reset has cleared the list.
            field.DefaultSetup.Add("{0}.Add(" + RecordReader.Literal(constant.Value, element) + ");");
        }
        return true;
    }

    private static IEnumerable<ExpressionSyntax>? ListItems(ExpressionSyntax value)
    {
        switch (value)
        {
            case CollectionExpressionSyntax collection:
                var items = new List<ExpressionSyntax>();
                foreach (var element in collection.Elements)
                {
                    // A spread such as ..other has no fixed items to write out, so the whole
                    // initialiser is refused.
                    if (element is not ExpressionElementSyntax expression)
                        return null;
                    items.Add(expression.Expression);
                }
                return items;
            // A creation without braces counts as an empty list, while constructor arguments, such
            // as a capacity, make it fall through to null.
            case BaseObjectCreationExpressionSyntax creation
                when creation.ArgumentList is null or { Arguments.Count: 0 }:
                return creation.Initializer?.Expressions ?? (IEnumerable<ExpressionSyntax>)new List<ExpressionSyntax>();
            default:
                return null;
        }
    }

    private static bool IsEmptyCreation(ExpressionSyntax value) =>
        value switch
        {
            CollectionExpressionSyntax collection => collection.Elements.Count == 0,
            BaseObjectCreationExpressionSyntax creation => creation.ArgumentList is null or { Arguments.Count: 0 }
                && creation.Initializer is null or { Expressions.Count: 0 },
            _ => false,
        };

    private static bool ReadObjectInitializer(FieldModel field, ExpressionSyntax value, SemanticModel semantic)
    {
        if (
            value is not BaseObjectCreationExpressionSyntax creation
            || creation.ArgumentList is { Arguments.Count: > 0 }
        )
            return false;
        // A bare new() adds nothing to what the record's own Reset does.
        if (creation.Initializer == null)
            return true;
        foreach (var expression in creation.Initializer.Expressions)
        {
            // An indexer entry fails here; a nested initialiser fails below, because it has no
            // constant value.
            if (expression is not AssignmentExpressionSyntax { Left: IdentifierNameSyntax member } assignment)
                return false;
            var constant = semantic.GetConstantValue(assignment.Right);
            // The literal follows the member's declared type, since the constant may have another:
            // 1 assigned to a long is an int constant.
            var memberType = semantic.GetTypeInfo(assignment.Left).Type;
            if (!constant.HasValue || memberType == null)
                return false;
            field.DefaultSetup.Add(
                "{0}." + member.Identifier.Text + " = " + RecordReader.Literal(constant.Value, memberType) + ";"
            );
        }
        return true;
    }
}
