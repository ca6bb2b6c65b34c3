using MemoryWalk.Language;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;
using MemoryWalk.Settings;
using MemoryWalk.Tests.Scenes;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Tests.Language;

/// <summary>The title's PT | EN switch: from the keyboard or the pointer, every screen at once, kept for the run and the next start.</summary>
public sealed class LanguageSwitchTests : SharedCatalogueTest
{
    private readonly Tour _tour = new(before: scene =>
    {
        DeviceServices.AddTo(scene, AppOptions.Locations.Default, grantLocation: false);
        SpeechServices.AddTo(scene, TestFolder.Path, new GatedSynthesizer(), () => null);
    });

    private string Text(string path) => Tour.LabelOf(_tour.Node(path)).Text;

    private void Press(Key key)
    {
        _tour.Host.KeyDown(key);
        _tour.Host.Frame();
        _tour.Host.KeyUp(key);
        _tour.Host.Frame();
    }

    [Fact]
    public void TheKeyboardReachesTheSwitchAndEveryScreenChangesAtOnce()
    {
        var events = _tour.Scene.FindFirst<EventSystem>()!;
        var settings = Tour.LabelOf(_tour.Node("Settings/Heading"));
        var back = _tour.Node("TopMenu/BackButton");
        for (var i = 0; i < 10 && events.Focused?.Node.Name != "LanguagePT"; i++) Press(Key.Tab);
        Assert.Equal("LanguagePT", events.Focused?.Node.Name);

        Press(Key.Enter);

        Assert.Equal(TextLanguage.Portuguese, TourLanguage.Of(_tour.Scene).Current);
        Assert.Equal("<b>Começar o percurso</b>", Text("TitlePanel/BeginButton"));
        Assert.Equal("<b>Definições</b>", Text("TitlePanel/SettingsButton"));
        _tour.Click("TitlePanel/SettingsButton");
        Assert.Equal("<b>Definições</b>", settings.Text);
        _tour.Click("Settings/DoneButton");
        // A screen not yet opened speaks the new language when it opens.
        _tour.Click("TitlePanel/BeginButton");
        Assert.Equal("<b>Continuar</b>", Text("Intro1Panel/ContinueButton"));
        Assert.Equal("<b>Ouvir</b>", Text("Intro1Panel/ListenButton"));
        _tour.States.OnLocationsPressed();
        _tour.Host.Frame();
        Assert.Equal("<b>‹  Voltar</b>", Tour.LabelOf(back).Text);
        Assert.Equal("<b>Escolha um local</b>", Text("LocationsPanel/Heading"));

        // And back, screens already shown included.
        _tour.States.SetState(0);
        _tour.Host.Frame();
        _tour.Click("TitlePanel/LanguageEN");
        Assert.Equal(TextLanguage.English, TourLanguage.Of(_tour.Scene).Current);
        Assert.Equal("<b>‹  Back</b>", Tour.LabelOf(back).Text);
        Assert.Equal("<b>Choose a site</b>", Text("LocationsPanel/Heading"));
        Assert.Equal("<b>Settings</b>", settings.Text);
    }

    [Fact]
    public void TheChoiceIsKeptAndTheSwitchShowsWhichLanguageIsOn()
    {
        var pt = _tour.Node("TitlePanel/LanguagePT").GetComponent<Image>()!;
        var en = _tour.Node("TitlePanel/LanguageEN").GetComponent<Image>()!;
        Assert.Equal((Theme.SurfaceSunken, Theme.Accent), (pt.Color, en.Color));

        _tour.Click("TitlePanel/LanguagePT");

        Assert.Equal((Theme.Accent, Theme.SurfaceSunken), (pt.Color, en.Color));
        Assert.Equal(TextLanguage.Portuguese, SettingsKeeper.Of(_tour.Scene).Kept.Language);
        Assert.Equal(TextLanguage.Portuguese, SettingsKeeper.Of(_tour.Scene).Run.Language);
    }

    [Fact]
    public void TheLocationPromptAndTheWalkersHintSpeakTheChosenLanguage()
    {
        _tour.Click("TitlePanel/LanguagePT");
        _tour.Click("TitlePanel/BeginButton");
        _tour.Click("Intro1Panel/ContinueButton");
        _tour.Click("Intro2Panel/ContinueButton");

        var prompt = _tour.Node("Location Permission Prompt");
        Assert.Equal("<b>Permitir</b>", Tour.LabelOf(prompt.FindDescendant("Allow")!).Text);
        Assert.Equal("<b>Não permitir</b>", Tour.LabelOf(prompt.FindDescendant("Don't allow")!).Text);
        Assert.Equal(UiText.Of(TextLanguage.Portuguese, "map.walkerHint"), _tour.Scene.FindFirst<SimulatedWalkerHint>(includeInactive: true)!.text);
    }
}
