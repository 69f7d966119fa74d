/*
 * Reads the service's own sources into a graph that maps each namespace to the namespaces it uses,
 * then asserts on the edges of that graph. The real graph is built on first use and shared by the
 * tests of the layers. The remaining tests feed small source texts through the same Build and
 * FindCycle, to show that a cycle is found where one exists and that none is reported where uses
 * run one way. Adding a use between namespaces in the service can therefore fail a test here
 * without any change to this code.
 */
using Lanes.Tests.Shared;
using Xunit.Abstractions;

namespace Lanes.Service.Tests.Architecture;

/// <summary>
/// The service is built in layers: storage, content and the core context at the bottom, the
/// feature areas above them, the script route tables and the host on top. A namespace that
/// reaches back up into one that uses it ties the two into one lump; these tests keep that out.
/// </summary>
public class NamespaceLayeringTests(ITestOutputHelper output)
{
    private const string Root = "Lanes.Service";

    /// <summary>
    /// Static because xUnit creates a new instance of the class for each test case, and lazy so
    /// that the sources are read once, by whichever test asks first. The planted-source tests do
    /// not touch it.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, IReadOnlySet<string>>> Service = new(() =>
        NamespaceGraph.Build(NamespaceGraph.ProjectSources(Path.Combine(Repository.Root, "src", "Service")), Root, "Lanes.Service"));

    [Fact]
    public void The_service_has_no_namespace_cycle()
    {
        var graph = Service.Value;
        output.WriteLine(NamespaceGraph.Describe(graph));
        // FindCycle gives null when there is no cycle. The failure message is built even when the
        // assertion passes, hence the empty fallback in the join.
        var cycle = NamespaceGraph.FindCycle(graph);
        Assert.True(cycle is null, $"Namespace cycle: {string.Join(" -> ", cycle ?? [])}\n{NamespaceGraph.Describe(graph)}");
    }

    [Theory]
    [InlineData("Lanes.Service.Platform")]
    [InlineData("Lanes.Service.Match")]
    [InlineData("Lanes.Service.Art")]
    public void Route_tables_are_used_by_the_host_alone(string routes)
    {
        // The graph points from user to used, so finding the users of a namespace means searching
        // all the sets. The exact comparison fails on a second user and also when Hosting stops
        // using the table.
        var users = Service.Value.Where(pair => pair.Value.Contains(routes)).Select(pair => pair.Key);
        Assert.Equal(["Lanes.Service.Hosting"], users);
    }

    [Fact]
    public void The_host_is_used_by_the_program_alone_and_the_core_uses_only_storage_content_and_contracts()
    {
        var graph = Service.Value;
        Assert.Equal([NamespaceGraph.GlobalNamespace], graph.Where(pair => pair.Value.Contains("Lanes.Service.Hosting")).Select(pair => pair.Key));
        // The first argument is the allowed superset: Core may use fewer than these three
        // namespaces, but one outside them fails.
        Assert.Subset(new HashSet<string> { "Lanes.Service.Contracts", "Lanes.Service.Content", "Lanes.Service.Storage" }, new HashSet<string>(graph["Lanes.Service.Core"]));
    }

    [Fact]
    public void The_graph_sees_the_service_uses_it_is_built_from()
    {
        // Without these the checks above would pass on a graph that lost its edges.
        var graph = Service.Value;
        Assert.Contains("Lanes.Service.Accounts", graph["Lanes.Service.Platform"]);
        Assert.Contains("Lanes.Service.Hosting", graph[NamespaceGraph.GlobalNamespace]);
        Assert.Contains("Lanes.Service.Match.Cards", graph["Lanes.Service.Match.Engine"]);
    }

    /// <summary>
    /// Each row holds two sources that use each other through different kinds of syntax, and the
    /// path expected from them. Constants and enum members matter because the compiler copies their
    /// values into the caller, so such a use shows in the source but not in a compiled call.
    /// </summary>
    public static TheoryData<string, string, string, string> Cycles() => new()
    {
        {
            "a constant one way, a name through the enclosing namespace the other",
            "namespace Lanes.Service.A; public static class Limits { public const int Most = 3; } public static class UsesB { public static int Twice() => B.Counter.Next() * 2; }",
            "namespace Lanes.Service.B; public static class Counter { public static int Next() => A.Limits.Most; }",
            "Lanes.Service.A -> Lanes.Service.B -> Lanes.Service.A"
        },
        {
            "an enum member one way, an extension method the other",
            "namespace Lanes.Service.A { public static class Ext { public static int Size(this string s) => s.Length + (int)B.Kind.Two; } }",
            "namespace Lanes.Service.B { using Lanes.Service.A; public enum Kind { One, Two } public static class Use { public static int Of(string s) => s.Size(); } }",
            "Lanes.Service.A -> Lanes.Service.B -> Lanes.Service.A"
        },
        {
            "a type argument one way, a nested namespace reaching its parent the other",
            "namespace Lanes.Service.A { public sealed record Seat(int Number); public static class Seats { public static List<B.Table> Tables { get; } = []; } }",
            "namespace Lanes.Service.B { public sealed class Table { public A.Seat First { get; } = new(1); } }",
            "Lanes.Service.A -> Lanes.Service.B -> Lanes.Service.A"
        },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void A_planted_cycle_is_found(string how, string first, string second, string expected)
    {
        var graph = NamespaceGraph.Build([("A.cs", first), ("B.cs", second), ("Program.cs", "System.Console.WriteLine();")], Root);
        var cycle = NamespaceGraph.FindCycle(graph);
        Assert.True(cycle is not null, how);
        Assert.Equal(expected, string.Join(" -> ", cycle));
    }

    [Fact]
    public void Uses_that_go_one_way_and_usings_alone_are_no_cycle()
    {
        var graph = NamespaceGraph.Build(
            [
                ("A.cs", "using Lanes.Service.B; namespace Lanes.Service.A; public static class Low { public const int Most = 3; }"),
                ("B.cs", "namespace Lanes.Service.B; public static class High { public static int Most => A.Low.Most; }"),
                ("Program.cs", "System.Console.WriteLine(Lanes.Service.B.High.Most);"),
            ],
            Root);
        Assert.Null(NamespaceGraph.FindCycle(graph));
        Assert.Equal(["Lanes.Service.A"], graph["Lanes.Service.B"]);
        // The using directive in A.cs names B, yet A gets no edge, because nothing in A uses a
        // type of B. A must still be a key with an empty set, or this lookup would throw.
        Assert.Empty(graph["Lanes.Service.A"]);
        Assert.Equal(["Lanes.Service.B"], graph[NamespaceGraph.GlobalNamespace]);
    }
}
