using System.Numerics;
using System.Text.Json;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Tools.UiBenchmark;

/// <summary>The two heaviest UI screens of the tour, built the way the app builds them.</summary>
internal static class BenchmarkScreens
{
    public const int DescriptionLength = 3185;

    public static (string[] Names, string Description) Content()
    {
        var path = Path.Combine(RepositoryRoot(), "src", "MemoryWalk", "content", "sites.json");
        using var json = JsonDocument.Parse(File.ReadAllText(path));
        var sites = json.RootElement.EnumerateArray().ToList();
        var names = sites.Select(s => s.GetProperty("name").GetString()!).ToArray();
        var joined = string.Join("\n\n", sites.Select(s => s.GetProperty("description").GetString()));
        return (names, joined[..DescriptionLength]);
    }

    /// <summary>The locations list: one copied entry (button, background, bold label) per site.</summary>
    public static void List(Scene scene, string[] names)
    {
        var canvas = Widgets.Canvas(scene);
        Widgets.Image(canvas.Node, "Background", Theme.Background).Node.Rect().Stretch();
        var scroll = Widgets.ScrollView(canvas.Node, "Locations");
        scroll.Node.Rect().Stretch(Theme.Margin, 240, Theme.Margin, Theme.Margin);

        var template = Widgets.Button(new SceneNode("Templates"), "Entry", "").Button;
        template.Node.Rect().Size = new Vector2(0, Theme.ControlHeight);
        foreach (var name in names)
        {
            var entry = SceneNode.CopyOf(template.Node, scroll.Content.Node);
            entry.Name = name;
            entry.GetComponentInChildren<RichLabel>()!.Text = "<b>" + name + "</b>";
        }
        scroll.Content.Node.Rect().RebuildLayout();
    }

    /// <summary>The description screen: a title and the long text in a scroll view.</summary>
    public static RichLabel Description(Scene scene, string text)
    {
        var canvas = Widgets.Canvas(scene);
        Widgets.Image(canvas.Node, "Background", Theme.Background).Node.Rect().Stretch();
        var scroll = Widgets.ScrollView(canvas.Node, "Description");
        scroll.Node.Rect().Stretch(Theme.Margin, 240, Theme.Margin, Theme.Margin);
        Widgets.Paragraph(scroll.Content.Node, "Title", "<b>RUA DOS DOURADORES</b>", Theme.HeadingSize);
        var body = Widgets.Paragraph(scroll.Content.Node, "Body", text);
        body.LineSpacing = Theme.ReadingLineSpacing;
        return body;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "MemoryWalk.slnx"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("Run the benchmark from inside the repository.");
    }
}
