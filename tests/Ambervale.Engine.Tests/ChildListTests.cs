using Ambervale.Engine.Core;

namespace Ambervale.Engine.Tests;

using static EngineTestKit;

/// <summary>
/// Children that leave a parent (destroyed or moved) leave its list in one pass at the next use of
/// the list. Whatever the order of leaving and coming back, every read must show exactly the live
/// children in their sibling order, each once.
/// </summary>
public class ChildListTests
{
    private static string Names(Transform t) => string.Join(" ", t.Children.Select(c => c.Object.Name));

    [Theory]
    [InlineData("destroy forward", "c5 c6 c7")]
    [InlineData("destroy backward", "c5 c6 c7")]
    [InlineData("move out and back", "c0 c2 c3 c4 c5 c6 c7 c1")]
    [InlineData("move every other", "c1 c3 c5 c7")]
    [InlineData("destroy while counting", "c5 c6 c7")]
    public void The_list_shows_the_live_children_in_order_after_any_leaving(string how, string expected)
    {
        var world = NewWorld();
        var parent = world.CreateObject("parent").Transform;
        var other = world.CreateObject("other").Transform;
        var kids = new List<SceneObject>();
        for (int i = 0; i < 8; i++) kids.Add(world.CreateObject("c" + i, parent));

        switch (how)
        {
            case "destroy forward":
                for (int i = 0; i < 5; i++) kids[i].Destroy();
                break;
            case "destroy backward":
                for (int i = 4; i >= 0; i--) kids[i].Destroy();
                break;
            case "move out and back":
                kids[1].Transform.SetParent(other);
                kids[1].Transform.SetParent(parent); // back before the list was read: once, at the end
                break;
            case "move every other":
                for (int i = 0; i < 8; i += 2) kids[i].Transform.SetParent(other);
                Assert.Equal("c0 c2 c4 c6", Names(other));
                break;
            case "destroy while counting":
                // The usual loop over a shrinking list: the count and the first child follow each destruction.
                while (parent.ChildCount > 3) parent.GetChild(0).Object.Destroy();
                break;
        }

        Assert.Equal(expected, Names(parent));
        Assert.Equal(expected.Split(' ').Length, parent.ChildCount);
        var last = parent.GetChild(parent.ChildCount - 1);
        Assert.Equal(parent.ChildCount - 1, last.SiblingIndex);
        world.Step(Frame);
        Assert.Equal(expected, Names(parent));
    }

    [Fact]
    public void Destroying_a_parent_destroys_every_child_even_when_the_children_leave_in_its_hooks()
    {
        var world = NewWorld();
        var parent = world.CreateObject("parent");
        var kids = new List<SceneObject>();
        for (int i = 0; i < 6; i++) kids.Add(world.CreateObject("c" + i, parent.Transform));
        kids[2].Transform.SetParent(null); // left before: it survives

        parent.Destroy();

        Assert.All(kids.Where(k => k != kids[2]), k => Assert.False(k.IsAlive));
        Assert.True(kids[2].IsAlive);
        Assert.Equal(0, parent.Transform.ChildCount);
    }
}
