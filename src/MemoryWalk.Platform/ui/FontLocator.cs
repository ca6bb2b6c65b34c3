using System.Diagnostics;

namespace MemoryWalk.Platform.UI;

/// <summary>
/// Finds a regular and a bold TrueType face on this machine: an explicit file first, then the
/// paths where distributions put DejaVu Sans, then fontconfig (<c>fc-match</c>), whose two
/// processes cost the start some 60 ms.
/// </summary>
public static class FontLocator
{
    public const string Family = "DejaVu Sans";

    public const string MissingFontHelp =
        "No TrueType font found for the UI. Install the DejaVu fonts (Debian/Ubuntu: sudo apt-get install fonts-dejavu-core) or pass --font FILE.ttf.";

    private static readonly string[] RegularPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/Library/Fonts/DejaVuSans.ttf",
        @"C:\Windows\Fonts\DejaVuSans.ttf",
    ];

    /// <summary>Paths of the regular and bold faces; the bold one is the regular one when there is none.</summary>
    public static (string Regular, string Bold) Find(string? overrideFile = null) => Find(overrideFile, FontConfigMatch, RegularPaths);

    internal static (string Regular, string Bold) Find(string? overrideFile, Func<string, string?> fontConfigMatch, IEnumerable<string> knownPaths)
    {
        if (overrideFile is not null)
        {
            if (!File.Exists(overrideFile)) throw new FontNotFoundException($"The font file {overrideFile} (--font) does not exist.");
            return (overrideFile, BoldSibling(overrideFile) ?? overrideFile);
        }

        var known = knownPaths.FirstOrDefault(File.Exists);
        if (known is not null && BoldSibling(known) is { } sibling) return (known, sibling);
        var regular = known ?? fontConfigMatch(Family) ?? throw new FontNotFoundException(MissingFontHelp);
        var bold = fontConfigMatch(Family + ":bold") is { } b && b != regular ? b : BoldSibling(regular);
        return (regular, bold ?? regular);
    }

    /// <summary>DejaVuSans.ttf → DejaVuSans-Bold.ttf, Foo-Regular.ttf → Foo-Bold.ttf, when it exists.</summary>
    internal static string? BoldSibling(string path)
    {
        var folder = Path.GetDirectoryName(path) ?? "";
        var name = Path.GetFileNameWithoutExtension(path);
        var extension = Path.GetExtension(path);
        string[] candidates = name.EndsWith("-Regular", StringComparison.OrdinalIgnoreCase)
            ? [name[..^"-Regular".Length] + "-Bold"]
            : [name + "-Bold", name + "Bold", name + "bd"];
        return candidates.Select(c => Path.Combine(folder, c + extension)).FirstOrDefault(File.Exists);
    }

    /// <summary>The file fontconfig picks, if fc-match exists and picks a TrueType file of that family.</summary>
    private static string? FontConfigMatch(string pattern)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{family}\t%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit(5000);
            var parts = output.Split('\t', 2);
            if (parts.Length != 2) return null;
            // fontconfig always answers with something; only take it if it is the family we asked for.
            var families = parts[0].Split(',');
            var file = parts[1].Trim();
            var isTrueType = file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase);
            return families.Contains(Family) && isTrueType && File.Exists(file) ? file : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
