using Lanes.Tests.Shared;
using Xunit.Abstractions;

namespace Lanes.Client.Tests;

/// <summary>
/// The client is built in layers, one way: the platform (widgets, scheduler, JSON, the service
/// channels) at the bottom, the presentation (theme, settings, art) on it, the card catalogue and
/// card views above, the subsystems (match, decks, events, progress) above those, and the client
/// controller on top. A namespace that reaches up into one that builds on it ties the two together.
/// </summary>
public class NamespaceLayeringTests(ITestOutputHelper output)
{
    private const string Root = "Lanes.Client";

    /// <summary>What each namespace may use besides itself and its own sub-namespaces; client, on top, may use everything.</summary>
    private static readonly IReadOnlyDictionary<string, string[]> Allowed = new Dictionary<string, string[]>
    {
        ["Lanes.Client.Platform"] = [],
        ["Lanes.Client.Presentation"] = ["Lanes.Client.Platform"],
        ["Lanes.Client.Cards"] = ["Lanes.Client.Platform", "Lanes.Client.Presentation"],
        ["Lanes.Client.Match"] = ["Lanes.Client.Platform", "Lanes.Client.Presentation", "Lanes.Client.Cards"],
        ["Lanes.Client.Decks"] = ["Lanes.Client.Platform", "Lanes.Client.Presentation", "Lanes.Client.Cards"],
        // A queue is joined with a saved deck.
        ["Lanes.Client.Events"] = ["Lanes.Client.Platform", "Lanes.Client.Presentation", "Lanes.Client.Cards", "Lanes.Client.Decks"],
        // The cards of an opened pack are shown as hand cards.
        ["Lanes.Client.Progress"] = ["Lanes.Client.Platform", "Lanes.Client.Presentation", "Lanes.Client.Cards", "Lanes.Client.Match"],
        ["Lanes.Client.Client"] =
        [
            "Lanes.Client.Platform", "Lanes.Client.Presentation", "Lanes.Client.Cards", "Lanes.Client.Match", "Lanes.Client.Decks",
            "Lanes.Client.Events", "Lanes.Client.Progress",
        ],
    };

    private static readonly Lazy<IReadOnlyDictionary<string, IReadOnlySet<string>>> Client = new(() =>
        NamespaceGraph.BuildLibrary(NamespaceGraph.ProjectSources(Platform.ClientRulesTests.ClientSource()), Root, "Lanes.Client"));

    [Fact]
    public void Every_namespace_of_the_client_uses_only_the_layers_below_it()
    {
        var graph = Client.Value;
        output.WriteLine(NamespaceGraph.Describe(graph));
        Assert.Empty(Violations(graph));
        var cycle = NamespaceGraph.FindCycle(graph);
        Assert.True(cycle is null, $"Namespace cycle: {string.Join(" -> ", cycle ?? [])}");
    }

    [Fact]
    public void The_graph_sees_the_uses_the_client_is_built_from()
    {
        // Without these the check above would pass on a graph that lost its edges.
        var graph = Client.Value;
        Assert.Contains("Lanes.Client.Platform.Service", graph["Lanes.Client.Cards"]);
        Assert.Contains("Lanes.Client.Cards", graph["Lanes.Client.Match"]);
        Assert.Contains("Lanes.Client.Decks", graph["Lanes.Client.Events"]);
        Assert.Contains("Lanes.Client.Progress", graph["Lanes.Client.Client"]);
        Assert.Contains("Lanes.Client.Presentation", graph["Lanes.Client.Progress"]);
    }

    public static TheoryData<string, string, string, string> UpwardUses() => new()
    {
        {
            "a view of the cards that reads the client controller",
            "namespace Lanes.Client.Cards; public static class Zoom { public static int Player() => Client.Session.UserId; }",
            "namespace Lanes.Client.Client; public static class Session { public const int UserId = 7; public static string Key => Cards.Zoom.Player().ToString(); }",
            "Lanes.Client.Cards -> Lanes.Client.Client"
        },
        {
            "two subsystems that read each other",
            "namespace Lanes.Client.Decks { public enum Kind { Own, Event } public static class Rows { public static int Count => Events.Panels.Shown; } }",
            "namespace Lanes.Client.Events { using Lanes.Client.Decks; public static class Panels { public const int Shown = 2; public static Kind First => Kind.Event; } }",
            "Lanes.Client.Decks -> Lanes.Client.Events"
        },
    };

    [Theory]
    [MemberData(nameof(UpwardUses))]
    public void A_planted_upward_use_is_found(string how, string first, string second, string expected)
    {
        var graph = NamespaceGraph.BuildLibrary([("A.cs", first), ("B.cs", second)], Root);
        Assert.True(Violations(graph).Contains(expected), how + ": " + string.Join(", ", Violations(graph)));
        Assert.NotNull(NamespaceGraph.FindCycle(graph));
    }

    [Fact]
    public void Uses_down_the_layers_are_no_violation()
    {
        var graph = NamespaceGraph.BuildLibrary(
            [
                ("A.cs", "namespace Lanes.Client.Platform.Json; public static class Reader { public const int Depth = 3; }"),
                ("B.cs", "namespace Lanes.Client.Cards; public static class Catalogue { public static int Depth => Platform.Json.Reader.Depth; }"),
                ("C.cs", "namespace Lanes.Client.Client; public static class Lobby { public static int Depth => Cards.Catalogue.Depth; }"),
            ],
            Root);
        Assert.Empty(Violations(graph));
        Assert.Null(NamespaceGraph.FindCycle(graph));
    }

    /// <summary>Every use of a namespace that the user's layer may not reach, as "user -> used".</summary>
    private static List<string> Violations(IReadOnlyDictionary<string, IReadOnlySet<string>> graph) =>
        graph.SelectMany(pair => pair.Value.Where(used => !MayUse(pair.Key, used)).Select(used => pair.Key + " -> " + used))
            .Order(StringComparer.Ordinal)
            .ToList();

    private static bool MayUse(string user, string used)
    {
        var from = Layer(user);
        var to = Layer(used);
        if (from == null || to == null || from == to) return true;
        return Allowed.TryGetValue(from, out var below) && below.Contains(to);
    }

    // A namespace belongs to the layer of the top-level folder it sits in ("Lanes.Client.Platform.Service" is platform).
    private static string? Layer(string name) =>
        Allowed.Keys.FirstOrDefault(layer => name == layer || name.StartsWith(layer + ".", StringComparison.Ordinal));
}
