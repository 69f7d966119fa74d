using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Lanes.Tests.Shared;

/// <summary>
/// Which of a code base's namespaces the code of each one uses, as the compiler resolves it.
/// Reading <c>using</c> lines would miss names reached through an enclosing namespace or a partial
/// qualification ("Content.Catalogue"), and reading the compiled assembly would miss constants and
/// enum members, which the compiler copies into their users; binding every name of the sources
/// catches all of these. The service's and the client's tests share it.
/// </summary>
public static class NamespaceGraph
{
    /// <summary>The name given to code outside any namespace (the top-level program).</summary>
    public const string GlobalNamespace = "<global>";

    /// <summary>
    /// The implicit usings of a web project with the Orleans SDK (the service), which its sources rely on
    /// without naming them: a class library's and those of the web and Orleans SDKs.
    /// </summary>
    public const string WebGlobalUsings = LibraryGlobalUsings + "\n" + """
        global using System.Net.Http.Json;
        global using Microsoft.AspNetCore.Builder;
        global using Microsoft.AspNetCore.Hosting;
        global using Microsoft.AspNetCore.Http;
        global using Microsoft.AspNetCore.Routing;
        global using Microsoft.Extensions.Configuration;
        global using Microsoft.Extensions.DependencyInjection;
        global using Microsoft.Extensions.Hosting;
        global using Microsoft.Extensions.Logging;
        global using Orleans;
        global using Orleans.Hosting;
        global using Orleans.Runtime;
        """;

    /// <summary>The implicit usings of a class library.</summary>
    public const string LibraryGlobalUsings = """
        global using System;
        global using System.Collections.Generic;
        global using System.IO;
        global using System.Linq;
        global using System.Net.Http;
        global using System.Threading;
        global using System.Threading.Tasks;
        """;

    /// <summary>Every .cs file of a project folder, build output left out.</summary>
    public static IReadOnlyList<(string Path, string Text)> ProjectSources(string folder) =>
        Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(path => !Path.GetRelativePath(folder, path).Split(Path.DirectorySeparatorChar).Any(part => part is "obj" or "bin"))
            .Order(StringComparer.Ordinal)
            .Select(path => (path, File.ReadAllText(path)))
            .ToList();

    /// <summary>
    /// Compiles the sources of a web project against the assemblies this process runs with (less
    /// those named in <paramref name="replaced"/>, which the sources are) and returns, for every
    /// namespace under <paramref name="root"/> that holds code, the other such namespaces its code names.
    /// </summary>
    public static IReadOnlyDictionary<string, IReadOnlySet<string>> Build(
        IEnumerable<(string Path, string Text)> sources, string root, params string[] replaced) =>
        Build(sources, root, WebGlobalUsings, OutputKind.ConsoleApplication, replaced);

    /// <summary>As <see cref="Build(IEnumerable{ValueTuple{string, string}}, string, string[])"/>, for the sources of a class library.</summary>
    public static IReadOnlyDictionary<string, IReadOnlySet<string>> BuildLibrary(
        IEnumerable<(string Path, string Text)> sources, string root, params string[] replaced) =>
        Build(sources, root, LibraryGlobalUsings, OutputKind.DynamicallyLinkedLibrary, replaced);

    private static IReadOnlyDictionary<string, IReadOnlySet<string>> Build(
        IEnumerable<(string Path, string Text)> sources, string root, string globalUsings, OutputKind kind, string[] replaced)
    {
        var options = new CSharpParseOptions(LanguageVersion.Latest);
        var trees = sources.Select(s => CSharpSyntaxTree.ParseText(s.Text, options, s.Path))
            .Append(CSharpSyntaxTree.ParseText(globalUsings, options, "GlobalUsings.g.cs"))
            .ToList();
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
            .Split(Path.PathSeparator)
            .Where(path => !replaced.Contains(Path.GetFileNameWithoutExtension(path), StringComparer.Ordinal))
            .Select(path => MetadataReference.CreateFromFile(path));
        Compilation compilation = CSharpCompilation.Create(
            "NamespaceGraph",
            trees,
            references,
            // As the projects allow: the service's shared-memory counter is unsafe code.
            new CSharpCompilationOptions(kind, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
        // Regular expressions and JSON contracts are completed by the framework's source generators.
        CSharpGeneratorDriver.Create(FrameworkGenerators()).WithUpdatedParseOptions(options)
            .RunGeneratorsAndUpdateCompilation(compilation, out compilation, out _);
        // A name the compiler cannot bind has no namespace, so a broken compilation would hide edges.
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Take(5).ToList();
        if (errors.Count > 0)
        {
            throw new InvalidOperationException("The sources did not compile on their own:\n" + string.Join('\n', errors));
        }

        var graph = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var tree in trees)
        {
            var model = compilation.GetSemanticModel(tree);
            foreach (var node in tree.GetRoot().DescendantNodes())
            {
                if (node is UsingDirectiveSyntax || node.Ancestors().OfType<UsingDirectiveSyntax>().Any())
                {
                    continue; // a using names a namespace; only what the code then uses counts
                }

                var from = EnclosingNamespace(model, node);
                if (!Under(from, root))
                {
                    continue;
                }

                var uses = graph.TryGetValue(from, out var set) ? set : graph[from] = new SortedSet<string>(StringComparer.Ordinal);
                foreach (var symbol in SymbolsOf(model, node))
                {
                    foreach (var used in NamespacesOf(symbol))
                    {
                        if (used != from && Under(used, root))
                        {
                            uses.Add(used);
                        }
                    }
                }
            }
        }

        return graph.ToDictionary(pair => pair.Key, pair => (IReadOnlySet<string>)pair.Value, StringComparer.Ordinal);
    }

    // The generators the SDK runs for every project, from the framework's reference pack.
    private static IEnumerable<ISourceGenerator> FrameworkGenerators()
    {
        var runtime = new DirectoryInfo(System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory());
        var dotnet = runtime.Parent?.Parent?.Parent?.FullName ?? throw new DirectoryNotFoundException("No .NET root above " + runtime);
        var packs = new DirectoryInfo(Path.Combine(dotnet, "packs", "Microsoft.NETCore.App.Ref"));
        var pack = packs.Exists
            ? packs.EnumerateDirectories().Where(d => Version.TryParse(d.Name.Split('-')[0], out var v) && v.Major == Environment.Version.Major)
                .MaxBy(d => Version.Parse(d.Name.Split('-')[0]))
            : null;
        var analyzers = pack is null ? null : Path.Combine(pack.FullName, "analyzers", "dotnet", "cs");
        if (analyzers is null || !Directory.Exists(analyzers))
        {
            throw new DirectoryNotFoundException($"The framework's source generators were not found under {packs.FullName}.");
        }

        var loader = new GeneratorLoader();
        return new[] { "System.Text.RegularExpressions.Generator.dll", "System.Text.Json.SourceGeneration.dll" }
            .SelectMany(file => new Microsoft.CodeAnalysis.Diagnostics.AnalyzerFileReference(Path.Combine(analyzers, file), loader).GetGenerators(LanguageNames.CSharp))
            .ToList();
    }

    private sealed class GeneratorLoader : Microsoft.CodeAnalysis.IAnalyzerAssemblyLoader
    {
        public void AddDependencyLocation(string fullPath)
        {
        }

        public System.Reflection.Assembly LoadFromPath(string fullPath) => System.Reflection.Assembly.LoadFrom(fullPath);
    }

    /// <summary>The first cycle found, as the namespaces along it with the first repeated at the end; null when there is none.</summary>
    public static IReadOnlyList<string>? FindCycle(IReadOnlyDictionary<string, IReadOnlySet<string>> graph)
    {
        var done = new HashSet<string>(StringComparer.Ordinal);
        var path = new List<string>();
        var onPath = new HashSet<string>(StringComparer.Ordinal);

        List<string>? Visit(string node)
        {
            if (onPath.Contains(node))
            {
                return [.. path.Skip(path.IndexOf(node)), node];
            }

            if (!done.Add(node))
            {
                return null;
            }

            path.Add(node);
            onPath.Add(node);
            foreach (var next in graph.GetValueOrDefault(node) ?? new HashSet<string>())
            {
                if (Visit(next) is { } cycle)
                {
                    return cycle;
                }
            }

            path.RemoveAt(path.Count - 1);
            onPath.Remove(node);
            return null;
        }

        return graph.Keys.Order(StringComparer.Ordinal).Select(Visit).FirstOrDefault(cycle => cycle is not null);
    }

    /// <summary>One line per namespace: "A -> B, C".</summary>
    public static string Describe(IReadOnlyDictionary<string, IReadOnlySet<string>> graph) =>
        string.Join('\n', graph.OrderBy(pair => pair.Key, StringComparer.Ordinal)
            .Select(pair => pair.Key + " -> " + string.Join(", ", pair.Value.Order(StringComparer.Ordinal))));

    private static bool Under(string name, string root) =>
        name == GlobalNamespace || name == root || name.StartsWith(root + ".", StringComparison.Ordinal);

    private static string EnclosingNamespace(SemanticModel model, SyntaxNode node)
    {
        var declaration = node.AncestorsAndSelf().OfType<BaseNamespaceDeclarationSyntax>().FirstOrDefault();
        return declaration is null ? GlobalNamespace : model.GetDeclaredSymbol(declaration)!.ToDisplayString();
    }

    private static IEnumerable<ISymbol> SymbolsOf(SemanticModel model, SyntaxNode node)
    {
        var info = model.GetSymbolInfo(node);
        if (info.Symbol is { } symbol)
        {
            yield return symbol;
        }

        // Code that names no type may still lean on one: a deconstruction calls Deconstruct, a
        // collection initializer calls Add, and an expression's type may come from elsewhere.
        if (node is ExpressionSyntax expression)
        {
            if (model.GetTypeInfo(expression).Type is { } type)
            {
                yield return type;
            }

            if (model.GetConversion(expression).MethodSymbol is { } conversion)
            {
                yield return conversion;
            }
        }

        if (node is AssignmentExpressionSyntax { Left: TupleExpressionSyntax or DeclarationExpressionSyntax } deconstruction
            && model.GetDeconstructionInfo(deconstruction).Method is { } deconstruct)
        {
            yield return deconstruct;
        }

        if (node is ForEachVariableStatementSyntax each && model.GetDeconstructionInfo(each).Method is { } eachDeconstruct)
        {
            yield return eachDeconstruct;
        }

        if (node.Parent is InitializerExpressionSyntax { RawKind: (int)SyntaxKind.CollectionInitializerExpression } && node is ExpressionSyntax element
            && model.GetCollectionInitializerSymbolInfo(element).Symbol is { } add)
        {
            yield return add;
        }
    }

    // The namespace a symbol is declared in, and those of the types it is built from.
    private static IEnumerable<string> NamespacesOf(ISymbol symbol)
    {
        switch (symbol)
        {
            case IArrayTypeSymbol array:
                foreach (var name in NamespacesOf(array.ElementType))
                {
                    yield return name;
                }

                yield break;
            case INamedTypeSymbol { IsGenericType: true } generic:
                foreach (var name in generic.TypeArguments.SelectMany(NamespacesOf))
                {
                    yield return name;
                }

                break;
            case IMethodSymbol { IsGenericMethod: true } method:
                foreach (var name in method.TypeArguments.SelectMany(NamespacesOf))
                {
                    yield return name;
                }

                break;
            case INamedTypeSymbol { IsAnonymousType: true } or INamedTypeSymbol { IsTupleType: true }:
                // Declared nowhere: only the types of their members count, and those are named where they are used.
                yield break;
            // The compilation has no errors, so an error type only stands for a placeholder such as the empty size of "byte[]".
            case ITypeParameterSymbol or IErrorTypeSymbol or INamespaceSymbol or ILocalSymbol or IParameterSymbol or IRangeVariableSymbol or ILabelSymbol or IDiscardSymbol:
                yield break;
        }

        // A member belongs where its type is declared (an extension method where its static class is).
        if (symbol is not ITypeSymbol && ((symbol as IMethodSymbol)?.ReducedFrom ?? symbol).ContainingType is { } type)
        {
            foreach (var name in NamespacesOf(type))
            {
                yield return name;
            }

            yield break;
        }

        if (symbol.ContainingNamespace is { } containing)
        {
            yield return containing.IsGlobalNamespace ? GlobalNamespace : containing.ToDisplayString();
        }
    }
}
