using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Tests.Mapview;

public class PinLabelsTests
{
    private static List<(string Text, RectF Rect)> ShownLabels(MapScreenTour screen)
    {
        Canvas.ForceUpdateAll(screen.Scene);
        return screen.Root.FindChild("Map Canvas")!.Children
            .Where(n => n.ActiveSelf && n.GetComponent<Image>() is not null && n.FindChild("Text") is not null)
            .Select(n => (n.FindChild("Text")!.GetComponent<RichLabel>()!.Text, n.Rect().ScreenRect))
            .ToList();
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void TheTargetIsAlwaysNamedAndNoNameCoversAnotherOrLeavesTheWindow(int width, int height)
    {
        var screen = new MapScreenTour(width, height);
        screen.Target("LARGO DO ROSSIO");
        screen.Host.Frame();

        var labels = ShownLabels(screen);

        Assert.Contains(labels, l => l.Text == "<b>LARGO DO ROSSIO</b>");
        Assert.True(labels.Count > 3, $"only {labels.Count} names fit");
        var window = new RectF(0, 0, width, height);
        foreach (var (text, rect) in labels)
        {
            Assert.True(rect.X >= window.X && rect.Y >= window.Y && rect.Right <= window.Right + 0.5f && rect.Bottom <= window.Bottom + 0.5f, $"{text} at {rect} leaves the window");
            Assert.DoesNotContain(labels, other => other.Text != text && other.Rect.Overlaps(rect));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NoNameCoversTheVisitorsDotNotEvenTheTargets(bool targetsName)
    {
        var screen = new MapScreenTour();
        screen.Target("LARGO DO ROSSIO");
        // Placed anew for the new target.
        screen.Map.SetView(screen.Map.Center, screen.Map.Zoom);
        screen.Host.Frame();
        // The visitor walks to where a site's name is written now.
        var (text, rect) = ShownLabels(screen).First(l => targetsName
            ? l.Text == "<b>LARGO DO ROSSIO</b>"
            : l.Text != "LARGO DO ROSSIO" && screen.Tour.Model.Sites.Any(s => s.name.Trim() == l.Text));
        var ray = screen.Camera.ScreenPointToRay(rect.Center);
        screen.FixAt(screen.Map.WorldToGeo(ray.GetPoint(-ray.Origin.Y / ray.Direction.Y)));
        screen.Host.Frames(2);

        var dot = screen.Scene.Root.FindChild("Visitor")!.FindChild("Ring")!;
        var centre = screen.OnScreen(dot.Transform.Position);
        var radius = screen.OnScreen(dot.Transform.Position + screen.Camera.Transform.Right * dot.Transform.LossyScale.X / 2).X - centre.X;
        var box = new RectF(centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius);
        Assert.True(radius > 2, $"the dot is {radius} px wide");
        Assert.True(box.Overlaps(rect), $"the visitor at {box} is not where {text} was, at {rect}");
        Assert.DoesNotContain(ShownLabels(screen), l => l.Rect.Overlaps(box));
    }

    [Fact]
    public void ANameTooLongForEitherSideGoesOverItsPinAndKeepsNoTrailingSpace()
    {
        var screen = new MapScreenTour();
        screen.Target("MOCAMBO");
        screen.Map.SetView(MapScreenTour.PositionOf("CONVENTO DE SÃO FRANCISCO "), 18f);
        screen.Host.Frame();

        var label = ShownLabels(screen).Single(l => l.Text == "CONVENTO DE SÃO FRANCISCO");
        var pin = screen.Pins.Pins.Single(p => p.Name == "LocationPin_CONVENTO DE SÃO FRANCISCO ");
        var picture = pin.GetComponentInChildren<SpriteRenderer>()!.Bounds;
        var centre = screen.OnScreen(picture.Center);
        // Too long for the room on either side of a pin in the middle of a narrow window: it goes over the head.
        Assert.True(label.Rect.Bottom < centre.Y && centre.Y - label.Rect.Bottom < 80, $"the name at {label.Rect}, the pin's picture centred at {centre}");
        Assert.True(label.Rect.X < centre.X && label.Rect.Right > centre.X, $"the name at {label.Rect} is not over the pin at {centre}");
    }

    // Each thing a placing is made from, changed alone between two frames of a map that otherwise stands still.
    [Theory]
    [InlineData("view")]
    [InlineData("pin")]
    [InlineData("screen size")]
    [InlineData("text scale")]
    [InlineData("shown pins")]
    [InlineData("site name")]
    [InlineData("visited")]
    [InlineData("target")]
    [InlineData("visitor")]
    public void NamesArePlacedAnewWhenAnythingTheyArePlacedFromChanges(string change)
    {
        var screen = new MapScreenTour();
        screen.Target("LARGO DO ROSSIO");
        screen.Host.Frames(2);
        var before = Inked(screen);
        var near = ShownLabels(screen).First(l => l.Text != "LARGO DO ROSSIO" && screen.Tour.Model.Sites.Any(s => s.name.Trim() == l.Text));
        var site = screen.Tour.Model.Sites.First(s => s.name.Trim() == near.Text);
        var pin = screen.Pins.Pins.Single(p => p.Name == "LocationPin_" + site.name);

        switch (change)
        {
            case "view": screen.Map.SetView(screen.Map.Center, screen.Map.Zoom + 0.5f); break;
            case "pin": pin.Transform.Position += screen.Camera.Transform.Right * 0.3f; break;
            case "screen size": screen.Host.Resize(600, 900); break;
            case "text scale": screen.Scene.Screen.TextScale = 1.5f; break;
            case "shown pins": pin.SetActive(false); break;
            case "site name": site.name = "RUA"; break;
            case "visited": site.wasVisited = !site.wasVisited; break;
            case "target": screen.Target(site.name); break;
            case "visitor":
                var ray = screen.Camera.ScreenPointToRay(near.Rect.Center);
                screen.FixAt(screen.Map.WorldToGeo(ray.GetPoint(-ray.Origin.Y / ray.Direction.Y)));
                screen.Host.Frame();
                break;
        }
        screen.Host.Frame();

        Assert.NotEqual(before, Inked(screen));
    }

    // The names shown, where and in which ink.
    private static string Inked(MapScreenTour screen) => string.Join("\n", screen.Root.FindChild("Map Canvas")!.Children
        .Where(n => n.ActiveSelf && n.GetComponent<Image>() is not null && n.FindChild("Text") is not null)
        .Select(n => (n.FindChild("Text")!.GetComponent<RichLabel>()!, n.Rect()))
        .Select(l => $"{l.Item1.Text} {l.Item1.Color} {l.Item2.Position} {l.Item2.Size}"));
}
