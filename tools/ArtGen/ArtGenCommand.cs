/*
 * Turns command-line arguments into generated pictures on disk. Run checks the arguments and maps
 * failures to exit codes, then Generate loads the catalogue and either saves two contact sheets or
 * renders a set of files and passes them to Write. Write touches only files whose bytes changed,
 * so a second run over the same pictures reports no changes. Progress goes to one writer and
 * errors to the other, which lets a caller capture both.
 */
using System.Diagnostics;
using Lanes.ArtPainting;
using Lanes.ArtPainting.Content;

namespace Lanes.ArtGen;

/// <summary>The command line: "client DIR" writes the installed images, "cardart DIR" the card art.</summary>
public static class ArtGenCommand
{
    private const string Usage =
        "usage: artgen client <folder> [--content <folder>]\n" +
        "       artgen cardart <folder> [--content <folder>]\n" +
        "       artgen sheet <file.png> [--content <folder>]\n" +
        "  client   the images installed with the desktop client (frames, icons, avatars, backgrounds)\n" +
        "  cardart  one picture per card art name found in the content files, plus \"ashclaw1\"\n" +
        "  sheet    a contact sheet of the card art and sample card faces (<file>-cards.png), to look the pictures over";

    /// <summary>
    /// Returns 0 on success, 1 when reading or writing fails and 2 when the arguments are wrong.
    /// Other kinds of exception are not caught and reach the caller.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        if (args.Length < 2 || args[0] is not ("client" or "cardart" or "sheet"))
        {
            errors.WriteLine(Usage);
            return 2;
        }
        string? content = null;
        // Options start after the command and its target. A "--content" with nothing behind it
        // fails the length test and is reported as unknown; when the option is repeated, the last
        // folder wins.
        for (var i = 2; i < args.Length; i++)
        {
            if (args[i] == "--content" && i + 1 < args.Length)
            {
                // Steps over the value too, so the loop does not read the folder as another
                // option.
                content = args[++i];
            }
            else
            {
                errors.WriteLine($"unknown option \"{args[i]}\"");
                errors.WriteLine(Usage);
                return 2;
            }
        }
        if (content is not null && !Directory.Exists(content))
        {
            errors.WriteLine($"content folder \"{content}\" does not exist");
            return 2;
        }

        try
        {
            return Generate(args[0], args[1], content, output);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            errors.WriteLine($"artgen: {e.Message}");
            return 1;
        }
    }

    private static int Generate(string command, string target, string? content, TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        var catalogue = ArtCatalogue.FromFolder(content);
        if (command == "sheet")
        {
            var art = CardArt.Files(catalogue).ToList();
            File.WriteAllBytes(target, ContactSheet.Draw(art).ToPng());
            // Dropping the extension first turns "out/sheet.png" into "out/sheet-cards.png". The
            // target's folder must already exist, since this branch creates none.
            File.WriteAllBytes(Path.ChangeExtension(target, null) + "-cards.png", ContactSheet.Cards(art).ToPng());
            output.WriteLine($"contact sheet of {catalogue.Cards.Count} pictures in {target}, {clock.ElapsedMilliseconds} ms");
            return 0;
        }
        var files = command == "client" ? ClientImages.All(catalogue) : CardArt.Files(catalogue);
        var rendered = CardArt.Render(files);
        // Writing comes before the search for leftovers. Write creates folders only for files it
        // is given, so with no pictures the target may still be missing, hence the check that
        // follows.
        var written = Write(target, rendered);
        // Pictures this run did not draw are left alone (they may be someone's own), but named.
        if (Directory.Exists(target))
        {
            // Paths on disk are made relative and given forward slashes below, so that they
            // compare equal to these names. The comparison is case-sensitive.
            var drawn = rendered.Select(r => r.Path).ToHashSet(StringComparer.Ordinal);
            foreach (var stale in Directory.EnumerateFiles(target, "*.png", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(target, f).Replace(Path.DirectorySeparatorChar, '/'))
                .Where(f => !drawn.Contains(f))
                .Order(StringComparer.Ordinal))
            {
                output.WriteLine($"not drawn by this run: {stale}");
            }
        }
        // Lengths are summed as long so that a big set cannot overflow an int; the division rounds
        // down, so 1535 bytes show as 1 KiB.
        output.WriteLine($"{rendered.Count} pictures ({written} changed) in {target}, {rendered.Sum(r => (long)r.Png.Length) / 1024} KiB, {clock.ElapsedMilliseconds} ms");
        return 0;
    }

    /// <summary>Writes the rendered files under the folder, replacing files whose bytes differ.</summary>
    private static int Write(string folder, IEnumerable<(string Path, byte[] Png)> rendered)
    {
        var written = 0;
        foreach (var (path, png) in rendered)
        {
            var target = Path.Combine(folder, path.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // An identical file is skipped, which keeps its timestamp and leaves it out of the
            // count.
            if (File.Exists(target) && File.ReadAllBytes(target).AsSpan().SequenceEqual(png))
            {
                continue;
            }
            // Write beside and move, so a reader never sees half a file.
            var temporary = target + ".tmp";
            File.WriteAllBytes(temporary, png);
            File.Move(temporary, target, overwrite: true);
            written++;
        }
        return written;
    }
}
