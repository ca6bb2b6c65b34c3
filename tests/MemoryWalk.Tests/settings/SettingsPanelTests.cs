using System.Text.Json.Nodes;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;
using MemoryWalk.Settings;
using MemoryWalk.TestSupport;
using MemoryWalk.Tests.Scenes;

namespace MemoryWalk.Tests.Settings;

/// <summary>The settings panel over the title: reached and worked from the keyboard, and what it changes is kept.</summary>
public sealed class SettingsPanelTests : SharedCatalogueTest, IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("memorywalk-settings-").FullName;
    private readonly Tour _tour;

    public SettingsPanelTests() => _tour = new(before: scene =>
    {
        var (keeper, _) = SettingsKeeper.Open(AppOptions.Parse([], _ => null).Options!, scene.Log, _folder);
        scene.Services.Get(_ => keeper);
        DeviceServices.AddTo(scene, AppOptions.Locations.Default, grantLocation: false);
        SpeechServices.AddTo(scene, TestFolder.Path, new GatedSynthesizer(), () => null);
    });

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private EventSystem Events => _tour.Scene.FindFirst<EventSystem>()!;

    private SettingsPanel Panel => _tour.Scene.FindFirst<SettingsPanel>()!;

    private JsonNode Kept => JsonNode.Parse(File.ReadAllText(Path.Combine(_folder, SettingsFile.FileName)))!;

    private void Press(Key key, Key? held = null)
    {
        if (held is { } h) _tour.Host.KeyDown(h);
        _tour.Host.KeyDown(key);
        _tour.Host.Frame();
        _tour.Host.KeyUp(key);
        if (held is { } u) _tour.Host.KeyUp(u);
        _tour.Host.Frame();
    }

    private void TabTo(string name)
    {
        for (var i = 0; i < 30 && Events.Focused?.Node.Name != name; i++) Press(Key.Tab);
        Assert.Equal(name, Events.Focused?.Node.Name);
    }

    [Fact]
    public void The_keyboard_opens_the_panel_works_every_control_in_it_and_Escape_closes_it()
    {
        TabTo("SettingsButton");
        Press(Key.Enter);
        Assert.True(Panel.IsOpen);

        // The ring goes round the panel alone, the title's buttons under it left out.
        var ring = Events.FocusOrder().Select(s => s.Node.Name).ToList();
        Assert.Equal(["Smaller", "Larger", "Narrate", "LocationAllowed", "Location1", "Location2", "Location3", "DoneButton"], ring);

        TabTo("Larger");
        Press(Key.Enter);
        TabTo("Narrate");
        Press(Key.Space);
        TabTo("Location2");
        Press(Key.Space);
        TabTo("LocationAllowed");
        Press(Key.Space);

        Assert.Equal(1.25f, _tour.Scene.Screen.TextScale);
        // The story screen's Listen control now reads each story as it opens.
        Assert.True(Panel.listen!.readOnOpen);
        var above = new List<string>();
        for (var n = Panel.listen.Node.Parent; n is not null; n = n.Parent) above.Add(n.Name);
        Assert.Contains("DescriptionPanel", above);
        Assert.True(_tour.Scene.FindFirst<LocationPermission>()!.IsGranted);
        Assert.Equal(1.25, (double)Kept["textScale"]!);
        Assert.True((bool)Kept["narrate"]!);
        Assert.True((bool)Kept["locationAllowed"]!);
        Assert.Equal("gpsd:127.0.0.1:2947", (string?)Kept["location"]);

        Press(Key.Escape);
        Assert.False(Panel.IsOpen);
        Assert.Equal(0, _tour.States.state);
        Assert.Contains(Events.FocusOrder(), s => s.Node.Name == "BeginButton");
    }

    [Fact]
    public void A_text_size_changed_on_any_screen_and_an_answered_prompt_are_kept()
    {
        _tour.States.SetState(3);
        Press(Key.Equal, held: Key.LeftControl);
        Press(Key.Equal, held: Key.LeftControl);
        _tour.Scene.FindFirst<LocationPermission>()!.Request();
        Press(Key.Enter);

        Assert.Equal(1.5, (double)Kept["textScale"]!);
        Assert.True((bool)Kept["locationAllowed"]!);
    }
}
