using System.Numerics;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Platform.Tests.UI;

public class ToggleGroupTests
{
    private readonly UiFixture _ui = new();
    private readonly ToggleGroup _group;
    private readonly Toggle[] _toggles;
    private readonly List<string> _changes = [];

    public ToggleGroupTests()
    {
        var column = Widgets.Panel(_ui.Root, "Answers").Stretch();
        column.Node.AddComponent(new VerticalLayout { Spacing = 20 });
        _group = column.Node.AddComponent<ToggleGroup>();
        // Joined in the order 1, 3, 2 although the tree says 1, 2, 3.
        _toggles = [Answer(column, "1"), Answer(column, "2"), Answer(column, "3")];
        _toggles[0].Group = _group;
        _toggles[2].Group = _group;
        _toggles[1].Group = _group;
    }

    [Fact]
    public void Clicking_a_toggle_turns_it_on_and_the_one_that_was_on_off()
    {
        _ui.Click(_toggles[0]);
        _ui.Click(_toggles[2]);

        Assert.Equal([false, false, true], _toggles.Select(t => t.IsOn));
        Assert.Equal([_toggles[2]], _group.ActiveToggles());
        Assert.Equal(["1 on", "1 off", "3 on"], _changes);
        Assert.Equal([false, false, true], _toggles.Select(t => t.Checkmark!.Enabled));
    }

    [Fact]
    public void Clicking_the_toggle_that_is_on_keeps_it_on_and_a_toggle_outside_a_group_flips()
    {
        _ui.Click(_toggles[1]);
        _ui.Click(_toggles[1]);
        _toggles[0].Group = null;
        _ui.Click(_toggles[0]);
        _ui.Click(_toggles[0]);

        Assert.Equal(["2 on", "1 on", "1 off"], _changes);
        Assert.Equal([_toggles[2], _toggles[1]], _group.Toggles);
    }

    [Fact]
    public void The_on_list_follows_the_order_toggles_joined_the_group()
    {
        _toggles[1].SetIsOnWithoutNotify(true);
        _toggles[1].Group = null;
        _toggles[0].SetIsOnWithoutNotify(true);
        _toggles[2].SetIsOnWithoutNotify(true);
        _toggles[0].Group = null;
        _toggles[0].Group = _group;
        _toggles[1].Group = _group;

        // Joining while on keeps the joiner and turns the rest off.
        Assert.Equal([_toggles[1]], _group.ActiveToggles());
        Assert.Equal([_toggles[2], _toggles[0], _toggles[1]], _group.Toggles);
    }

    [Theory]
    [InlineData(true, new[] { "2 on", "2 off" })]
    [InlineData(false, new[] { "2 on" })]
    public void All_off_notifies_only_the_toggles_that_were_on_and_only_when_asked(bool sendCallback, string[] changes)
    {
        _ui.Click(_toggles[1]);

        _group.SetAllTogglesOff(sendCallback);

        Assert.Empty(_group.ActiveToggles());
        Assert.All(_toggles, t => Assert.False(t.IsOn));
        Assert.Equal(changes, _changes);
    }

    [Fact]
    public void Setting_on_without_notification_still_keeps_one_on_but_tells_nobody()
    {
        _toggles[0].IsOn = true;
        _toggles[1].SetIsOnWithoutNotify(true);

        Assert.Equal([false, true, false], _toggles.Select(t => t.IsOn));
        Assert.Equal(["1 on"], _changes);
    }

    [Fact]
    public void A_toggle_that_is_not_interactable_ignores_clicks()
    {
        _toggles[0].Interactable = false;

        _ui.Click(_toggles[0]);

        Assert.False(_toggles[0].IsOn);
        Assert.Empty(_changes);
    }

    private Toggle Answer(UiRect column, string name)
    {
        var toggle = Widgets.Toggle(column.Node, name, "Answer " + name).Toggle;
        toggle.Node.Rect().Size = new Vector2(0, 120);
        toggle.ValueChanged += on => _changes.Add($"{name} {(on ? "on" : "off")}");
        return toggle;
    }
}
