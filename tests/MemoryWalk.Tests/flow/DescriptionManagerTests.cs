using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;
using MemoryWalk.Tests.Scenes;

namespace MemoryWalk.Tests.Flow;

public class DescriptionManagerTests
{
    private readonly Tour _tour = new(firstState: 3);

    private RichLabel Title => Tour.LabelOf(_tour.Node("DescriptionPanel/Title"));

    private RichLabel Paragraph => _tour.Node("DescriptionPanel/DescriptionText").GetComponent<RichLabel>()!;

    private ScrollView Scroll => _tour.Description.scrollRect;

    private void Pick(string name) => _tour.List.OnLocationClicked(_tour.Model.Sites.Single(s => s.name == name));

    [Fact]
    public void BeforeAnyPickTheDescriptionIsTheDefaultTargetsUnderTheGivenName()
    {
        _tour.States.OpenDescription("MOCAMBO");

        Assert.Equal(5, _tour.States.state);
        Assert.Equal("MOCAMBO", Title.Text);
        Assert.Equal("Custom Description", Paragraph.Text);
        Assert.Equal("MOCAMBO", _tour.States.currentLocation);
        Assert.Contains("-------------------------------->~DESCRIPTIONMANAGER:POPULATE: titleText SceneNode: Title MOCAMBO", _tour.Log.Infos);
    }

    [Fact]
    public void AnotherNameThanTheTargetsTitlesTheScreenButKeepsTheTargetsDescription()
    {
        Pick("CAIS");

        _tour.States.OpenDescription("POÇO DOS NEGROS");

        Assert.Equal("POÇO DOS NEGROS", Title.Text);
        Assert.Equal(_tour.Model.Sites.Single(s => s.name == "CAIS").description, Paragraph.Text);
        Assert.Equal("POÇO DOS NEGROS", _tour.States.currentLocation);
    }

    [Fact]
    public void ADescriptionScrolledDownEarlierShowsFromTheTopOneFrameAfterItOpensAgain()
    {
        Pick("MOSTEIRO DE S. DOMINGOS");
        _tour.States.OpenDescription("MOSTEIRO DE S. DOMINGOS");
        _tour.Host.Frame();
        _tour.Wheel(Scroll.Node, -100);
        Assert.Equal(0f, Scroll.VerticalNormalizedPosition);

        _tour.States.OnBackPressed();
        _tour.States.OpenDescription("MOSTEIRO DE S. DOMINGOS");
        Assert.Equal(0f, Scroll.VerticalNormalizedPosition);

        _tour.Host.Frame();
        Assert.Equal(1f, Scroll.VerticalNormalizedPosition);
        Assert.Equal(Scroll.Node.Rect().Rect.Y, Scroll.Content!.Rect.Y, 2);
    }

    [Fact]
    public void WithoutATitleLabelPopulateLogsAnErrorAndSetsOnlyTheDescription()
    {
        _tour.States.OpenDescription("CAIS");
        Title.Node.SetActive(false);
        Pick("RIBEIRA");
        _tour.Host.Capture.Clear();

        _tour.Description.Populate("RIBEIRA");

        Assert.Equal(["No RichLabel component found on Title"], _tour.Log.Errors);
        Assert.Equal(_tour.Model.Target.description, Paragraph.Text);
        Assert.Equal("CAIS", Title.Text);
        Assert.Equal("RIBEIRA", _tour.States.currentLocation);
    }
}
