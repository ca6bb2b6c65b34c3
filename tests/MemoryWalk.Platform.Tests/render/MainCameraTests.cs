using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.Tests.Engine;

namespace MemoryWalk.Platform.Tests.Render;

public class MainCameraTests
{
    private static readonly Dictionary<string, Action<Camera, Camera>> Arrangements = new()
    {
        ["both usable"] = (_, _) => { },
        ["first disabled"] = (first, _) => first.Enabled = false,
        ["first on an inactive node"] = (first, _) => first.Node.SetActive(false),
        ["first under an inactive parent"] = (first, _) => first.Node.Parent!.SetActive(false),
        ["first not flagged main"] = (first, _) => first.IsMain = false,
        ["first destroyed"] = (first, _) => first.Node.Destroy(),
        ["both disabled"] = (first, second) => first.Enabled = second.Enabled = false,
    };

    [Theory]
    [InlineData("both usable", "first")]
    [InlineData("first disabled", "second")]
    [InlineData("first on an inactive node", "second")]
    [InlineData("first under an inactive parent", "second")]
    [InlineData("first not flagged main", "second")]
    [InlineData("first destroyed", "second")]
    [InlineData("both disabled", null)]
    public void The_main_camera_is_the_first_enabled_one_flagged_main(string arrangement, string? expected)
    {
        var host = new HeadlessHost();
        var first = host.Scene.CreateNode("rig").AddChild("first").AddComponent<Camera>();
        var second = host.Scene.CreateNode("second").AddComponent<Camera>();
        Arrangements[arrangement](first, second);
        host.Frame();

        Assert.Equal(expected, host.Scene.MainCamera?.Name);
    }

    // Each builds its own tree; the cameras are named by where they stand, and tree order is asked
    // of the tree as it is when the frame has run, not of the order things were added or enabled.
    private static readonly Dictionary<string, Action<Scene>> Orders = new()
    {
        ["added later on an earlier sibling"] = s =>
        {
            Cam(s.CreateNode("late"));
            var early = s.CreateNode("early");
            Cam(early);
            early.SetSiblingIndex(0);
        },
        ["the first moved under a later node"] = s =>
        {
            var moved = s.CreateNode("moved");
            Cam(moved);
            var stays = s.CreateNode("stays");
            Cam(stays);
            moved.SetParent(s.CreateNode("last"));
        },
        ["enabled in the opposite order"] = s =>
        {
            var first = Cam(s.CreateNode("first"));
            var second = Cam(s.CreateNode("second"));
            first.Enabled = second.Enabled = false;
            second.Enabled = true;
            first.Enabled = true;
        },
        ["a parent's camera added after its child's"] = s =>
        {
            var parent = s.CreateNode("parent");
            Cam(parent.AddChild("child"));
            Cam(parent);
        },
        ["two on one node, the first unflagged then flagged again"] = s =>
        {
            var node = s.CreateNode("node");
            var first = Cam(node);
            first.IsMain = false;
            node.AddComponent(new Camera());
            first.IsMain = true;
        },
        ["activated later, ahead in the tree"] = s =>
        {
            var ahead = s.CreateNode("ahead");
            ahead.SetActive(false);
            Cam(ahead);
            Cam(s.CreateNode("behind"));
            ahead.SetActive(true);
        },
        ["brought in from outside the scene ahead of the others"] = s =>
        {
            var first = s.CreateNode("first");
            Cam(s.CreateNode("second"));
            var outsider = new SceneNode("outsider");
            Cam(outsider);
            outsider.SetParent(first);
        },
        ["a copy of a template ahead of the original"] = s =>
        {
            var template = new SceneNode("template");
            Cam(template);
            template.SetActive(false);
            var original = s.CreateNode("original");
            Cam(original);
            var holder = s.CreateNode("holder");
            holder.SetSiblingIndex(0);
            SceneNode.CopyOf(template, holder).SetActive(true);
        },
        ["the first moved to another scene"] = s =>
        {
            var moved = s.CreateNode("moved");
            Cam(moved);
            Cam(s.CreateNode("stays"));
            moved.SetParent(new Scene(new Log()).Root);
        },
        ["the only one taken out of the scene"] = s =>
        {
            var node = s.CreateNode("outside");
            Cam(node);
            node.SetParent(null);
        },
    };

    [Theory]
    [InlineData("added later on an earlier sibling", "early")]
    [InlineData("the first moved under a later node", "stays")]
    [InlineData("enabled in the opposite order", "first")]
    [InlineData("a parent's camera added after its child's", "parent")]
    [InlineData("two on one node, the first unflagged then flagged again", "node")]
    [InlineData("activated later, ahead in the tree", "ahead")]
    [InlineData("brought in from outside the scene ahead of the others", "outsider")]
    [InlineData("a copy of a template ahead of the original", "template")]
    [InlineData("the first moved to another scene", "stays")]
    [InlineData("the only one taken out of the scene", null)]
    public void Tree_order_is_the_tree_as_it_stands(string arrangement, string? expected)
    {
        var host = new HeadlessHost();
        Orders[arrangement](host.Scene);
        host.Frame();

        var main = host.Scene.MainCamera;

        Assert.Equal(expected, main?.Name);
        // Of two on one node, the first added.
        if (main is not null) Assert.Same(main, main.Node.GetComponent<Camera>());
    }

    [Fact]
    public void A_handler_that_runs_while_a_subtree_activates_sees_the_cameras_further_on_in_it()
    {
        var host = new HeadlessHost();
        var screen = host.Scene.CreateNode("screen");
        screen.SetActive(false);
        Camera? seen = null;
        screen.AddChild("asks").AddComponent(new Probe { onActivate = () => seen = host.Scene.MainCamera });
        var camera = Cam(screen.AddChild("camera"));

        screen.SetActive(true);

        Assert.Same(camera, seen);
    }

    private static Camera Cam(SceneNode node) => node.AddComponent(new Camera());
}
