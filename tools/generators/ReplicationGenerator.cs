using System;
using System.Collections.Generic;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Tolvane.Generators;

/// <summary>
/// Derives everything per replicated table from the one declaration (the additional file ReplicatedTables.cs): with
/// the MSBuild property ReplicationOutput=World, the snapshot's columns and the world's extraction and application;
/// with ReplicationOutput=Codecs, the wire enumeration and the per-table field access of the snapshot codecs. The
/// emitted code is the straight-line code one would write by hand: a switch per table, direct column access, no
/// delegates and no allocation.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class ReplicationGenerator : IIncrementalGenerator
{
    private const string DeclarationFile = "ReplicatedTables.cs";

    private static readonly DiagnosticDescriptor BadDeclaration = new(
        "TRG001", "Bad replicated table declaration", "{0}", "Replication", DiagnosticSeverity.Error, isEnabledByDefault: true);

    /// <inheritdoc />
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        IncrementalValuesProvider<string> declarations = context.AdditionalTextsProvider
            .Where(static f => f.Path.EndsWith("/" + DeclarationFile, StringComparison.Ordinal)
                || f.Path.EndsWith("\\" + DeclarationFile, StringComparison.Ordinal))
            .Select(static (f, ct) => f.GetText(ct)?.ToString() ?? string.Empty);
        IncrementalValueProvider<string> output = context.AnalyzerConfigOptionsProvider.Select(static (o, _) =>
            o.GlobalOptions.TryGetValue("build_property.ReplicationOutput", out string? v) ? v : string.Empty);
        context.RegisterSourceOutput(declarations.Combine(output), static (spc, pair) => Emit(spc, pair.Left, pair.Right));
    }

    private static void Emit(SourceProductionContext context, string declaration, string output)
    {
        List<ReplicatedTableModel> tables = ReplicatedTablesParser.Parse(declaration, out string? error);
        if (error is not null)
        {
            context.ReportDiagnostic(Diagnostic.Create(BadDeclaration, Location.None, error));
            return;
        }

        switch (output)
        {
            case "World":
                Add(context, "Snapshot.Columns.g.cs", WorldEmitter.Columns(tables));
                Add(context, "WorldState.Tables.g.cs", WorldEmitter.WorldTables(tables));
                break;
            case "Codecs":
                Add(context, "ReplicatedTable.g.cs", CodecEmitter.Enumeration(tables));
                Add(context, "SnapshotTables.Columns.g.cs", CodecEmitter.Columns(tables));
                Add(context, "SnapshotTables.Fields.g.cs", CodecEmitter.Fields(tables));
                break;
            default:
                context.ReportDiagnostic(Diagnostic.Create(BadDeclaration, Location.None, "Set ReplicationOutput to World or Codecs, not '" + output + "'."));
                break;
        }
    }

    private static void Add(SourceProductionContext context, string name, string text) =>
        context.AddSource(name, SourceText.From(text, System.Text.Encoding.UTF8));
}
