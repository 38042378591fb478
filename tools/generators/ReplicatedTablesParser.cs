/*
 * Turns the text of the table declaration into the models that the emitters write code from. Parse
 * walks the syntax tree without a compilation, so attribute names, types and enum members are
 * matched by spelling, not by symbol. A table attribute appends a model and a field attribute
 * joins the last model in the list, so source order decides both which table owns a field and the
 * order on the wire. Positional and Named sort the arguments, while Text and LastName reduce one
 * to a plain string. The first broken rule ends the walk with a message.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Tolvane.Simulation;

namespace Tolvane.Generators;

/// <summary>
/// Reads the declaration of the replicated tables from its source text: the attribute list of one class, where each
/// ReplicatedTable attribute opens a table and the ReplicatedField attributes after it are its fields, in wire order.
/// </summary>
internal static class ReplicatedTablesParser
{
    /// <summary>
    /// On an error the list returned holds whatever was read up to that point, so a caller must
    /// test error before using it, as the generator's Emit does.
    /// </summary>
    public static List<ReplicatedTableModel> Parse(string text, out string? error)
    {
        error = null;
        var tables = new List<ReplicatedTableModel>();
        CompilationUnitSyntax root = CSharpSyntaxTree.ParseText(text).GetCompilationUnitRoot();
        // The walk does not descend into blocks, so method bodies are skipped. Tables from every
        // class it reaches go into the same list and share one run of wire positions.
        foreach (ClassDeclarationSyntax type in root.DescendantNodes(static n => n is not BlockSyntax).OfType<ClassDeclarationSyntax>())
        {
            foreach (AttributeListSyntax list in type.AttributeLists)
            {
                foreach (AttributeSyntax attribute in list.Attributes)
                {
                    string name = attribute.Name.ToString();
                    IReadOnlyList<AttributeArgumentSyntax> args = attribute.ArgumentList?.Arguments ?? default(SeparatedSyntaxList<AttributeArgumentSyntax>);
                    if (name is "ReplicatedTable" or "ReplicatedTableAttribute")
                    {
                        if (Positional(args) < 4)
                        {
                            error = "ReplicatedTable takes a wire position, a component type, a kind and a summary: " + attribute;
                            return tables;
                        }

                        int position = int.Parse(Text(args[0]), CultureInfo.InvariantCulture);
                        // Positions must run 0, 1, 2 in source order, which keeps each table's
                        // list index equal to its wire position. With two tables read, the next
                        // must say 2; both 1 and 3 are refused, so there can be no gap or
                        // duplicate.
                        if (position != tables.Count)
                        {
                            error = $"Table {Text(args[1])} has wire position {position}; the next free one is {tables.Count}.";
                            return tables;
                        }

                        // Any kind other than Scene makes a value table, and leaving out
                        // OwnedRowsOnly counts as false.
                        tables.Add(new ReplicatedTableModel(position, Text(args[1]), Text(args[2]) == "Scene", Text(args[3]), Named(args, "OwnedRowsOnly") == "true"));
                    }
                    else if (name is "ReplicatedField" or "ReplicatedFieldAttribute")
                    {
                        if (tables.Count == 0 || Positional(args) < 3)
                        {
                            error = "ReplicatedField takes a field, a codec and a summary, after the ReplicatedTable it belongs to: " + attribute;
                            return tables;
                        }

                        if (!Enum.TryParse(Text(args[1]), out WireCodec codec))
                        {
                            error = "Unknown codec " + args[1] + ".";
                            return tables;
                        }

                        // Bits keeps its spelling: 12 stays "12", while a constant such as
                        // EncodingConstants.PositionBits becomes "PositionBits", to which
                        // BitsExpression puts the class name back.
                        var field = new ReplicatedFieldModel(Text(args[0]), codec, Named(args, "Bits"), Text(args[2]), Named(args, "OnChange"));
                        // The list is not empty here, as the check above returned otherwise.
                        // OnChange is refused on value tables because WorldEmitter calls the
                        // handler in its scene branch alone.
                        if (field.OnChange is not null && !tables[tables.Count - 1].Scene)
                        {
                            error = $"Field {field.Name}: OnChange is for the fields of a Scene table.";
                            return tables;
                        }

                        // This refuses both mismatches: a UInt without Bits, and a Float with
                        // them.
                        if (field.NeedsBits != (field.Bits is not null))
                        {
                            error = $"Field {field.Name}: the codec {codec} " + (field.NeedsBits ? "needs" : "takes no") + " Bits.";
                            return tables;
                        }

                        tables[tables.Count - 1].Fields.Add(field);
                    }
                }
            }
        }

        // Empty text also ends here, which is what the generator passes when the declaration file
        // cannot be read.
        if (tables.Count == 0)
        {
            error = "No ReplicatedTable attribute found.";
        }

        return tables;
    }

    private static int Positional(IReadOnlyList<AttributeArgumentSyntax> args)
    {
        int n = 0;
        foreach (AttributeArgumentSyntax a in args)
        {
            if (a.NameEquals is null)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Null means the argument was not written, which the Bits and OnChange checks depend on.
    /// </summary>
    private static string? Named(IReadOnlyList<AttributeArgumentSyntax> args, string name)
    {
        foreach (AttributeArgumentSyntax a in args)
        {
            if (a.NameEquals?.Name.Identifier.Text == name)
            {
                return Text(a);
            }
        }

        return null;
    }

    // The value an argument spells: a literal's value, typeof(T) -> T, nameof(T.F) -> F, Enum.Member -> Member.
    private static string Text(AttributeArgumentSyntax arg) => arg.Expression switch
    {
        LiteralExpressionSyntax literal => literal.Token.ValueText,
        TypeOfExpressionSyntax typeOf => typeOf.Type.ToString(),
        InvocationExpressionSyntax { Expression: IdentifierNameSyntax { Identifier.Text: "nameof" } } nameOf =>
            LastName(nameOf.ArgumentList.Arguments[0].Expression),
        ExpressionSyntax other => LastName(other),
    };

    /// <summary>
    /// Keeps the part after the last dot, so WireCodec.UInt gives "UInt"; an expression of another
    /// shape comes back as its source text.
    /// </summary>
    private static string LastName(ExpressionSyntax e) => e switch
    {
        MemberAccessExpressionSyntax member => member.Name.Identifier.Text,
        IdentifierNameSyntax identifier => identifier.Identifier.Text,
        _ => e.ToString(),
    };
}
