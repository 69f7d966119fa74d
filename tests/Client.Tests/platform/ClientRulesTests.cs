/*
 * Guards two rules of the client library by examining it rather than running it. One test reads
 * the built assembly's references and the project text, the other searches the source lines for
 * forbidden patterns. Both find the sources through ClientSource, so they need the checkout on
 * disk as well as the built library.
 */
using System.Text.RegularExpressions;

namespace Lanes.Client.Tests.Platform;

/// <summary>
/// The client library stays free of graphics and of blocking waits: screens are tested headlessly and
/// every wait resumes on the main thread between frames.
/// </summary>
public class ClientRulesTests
{
    /// <summary>The client library's source folder in the checkout the tests run from.</summary>
    internal static string ClientSource()
    {
        // Climbs from the test output folder until a folder holds Lanes.slnx; past the drive root
        // Parent is null and the loop ends.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Lanes.slnx"))) return Path.Combine(dir.FullName, "src", "Client");
        }
        throw new InvalidOperationException("the repository root (Lanes.slnx) was not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_client_library_references_no_graphics_package()
    {
        var referenced = typeof(Scene).Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "");
        Assert.DoesNotContain(referenced, n => n.Contains("raylib", StringComparison.OrdinalIgnoreCase));
        // The compiler records a reference only for an assembly the code uses, so the project text
        // is searched too: an unused package shows up only there.
        var project = File.ReadAllText(Path.Combine(ClientSource(), "Client.csproj"));
        Assert.DoesNotContain("PackageReference", project);
    }

    [Theory]
    [InlineData(@"\bThread\.Sleep\s*\(")]
    [InlineData(@"\.Wait\s*\(\s*\)")]
    [InlineData(@"\.Result\b")]
    [InlineData(@"\bTask\.Run\s*\(")]
    [InlineData(@"\bGetAwaiter\s*\(\s*\)\s*\.GetResult")]
    [InlineData(@"\bRaylib")]
    public void No_client_source_blocks_the_frame_or_names_the_graphics_library(string pattern)
    {
        var regex = new Regex(pattern);
        // Build output under obj and bin is left out. Lines that begin with // are skipped, but a
        // pattern in a comment after code still counts as a hit.
        var offenders = Directory.EnumerateFiles(ClientSource(), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") &&
                        !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (f, i, line)))
            .Where(x => !x.line.TrimStart().StartsWith("//", StringComparison.Ordinal) && !x.line.TrimStart().StartsWith("///", StringComparison.Ordinal))
            .Where(x => regex.IsMatch(x.line))
            .Select(x => $"{Path.GetFileName(x.f)}:{x.i + 1}: {x.line.Trim()}")
            .ToList();
        Assert.Empty(offenders);
    }
}
