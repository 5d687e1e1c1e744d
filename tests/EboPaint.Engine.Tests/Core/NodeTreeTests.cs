/*
 * Checks the node tree: lifetime, activation, walking order, parenting, transforms and searches.
 * Tests about hooks attach recording nodes to an active scene and read their shared log, since
 * hooks run only in a tree that has a host. Tests about pure structure, such as transforms,
 * lookups and sibling order, build detached nodes and need no host or frame.
 */
using System.Numerics;
using EboPaint.Engine.Core;
using EboPaint.Engine.Routines;

namespace EboPaint.Engine.Tests.Core;

public class NodeTreeTests
{
    [Fact]
    public void Destroying_a_node_destroys_its_subtree_stops_its_routines_and_kills_its_tweens()
    {
        var (host, scene) = Hosts.WithScene();
        var log = new List<string>();
        var parent = scene.AddChild(new RecordingNode("parent", log));
        var child = parent.AddChild(new RecordingNode("child", log));
        var grandchild = child.AddChild(new RecordingNode("grandchild", log));
        var routine = grandchild.StartRoutine(Forever());
        var tweened = 0f;
        var completed = false;
        // The tween belongs to the middle node, so it is stopped only if destroying the parent
        // reaches its descendants' tweens too.
        var tween = host.Tweens.Float(0, 1, 1, v => tweened = v).SetOwner(child).OnComplete(() => completed = true);
        // Ten frames bring the one-second tween to about a sixth of its way, so it is still
        // running when the parent is destroyed.
        host.Step(10);
        var valueAtDestroy = tweened;

        parent.Destroy();
        // A hundred more frames would carry the tween past its end, so an unchanged value and a
        // completion callback that never ran show that it was killed and not merely unfinished.
        host.Step(100);

        Assert.True(parent.IsDestroyed && child.IsDestroyed && grandchild.IsDestroyed);
        Assert.Empty(scene.Children);
        Assert.Null(parent.Parent);
        // Destruction is announced from the top down, unlike leaving the tree, where children come
        // before their parent.
        Assert.Equal(new[] { "parent.Destroy", "child.Destroy", "grandchild.Destroy" }, log.Where(l => l.EndsWith(".Destroy")));
        // Skips to the first Destroy entry and looks only at what follows, because the ten frames
        // before it did log updates and draws.
        Assert.DoesNotContain(log.SkipWhile(l => !l.EndsWith(".Destroy")), l => l.EndsWith(".Update") || l.EndsWith(".Draw"));
        Assert.False(routine.IsRunning);
        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Equal(valueAtDestroy, tweened);
        Assert.Equal(0, host.Routines.Count);
    }

    private static IEnumerator<object?> Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void Inactive_subtrees_are_neither_updated_nor_drawn()
    {
        var (host, scene) = Hosts.WithScene();
        var log = new List<string>();
        var parent = scene.AddChild(new RecordingNode("parent", log));
        var child = parent.AddChild(new RecordingNode("child", log));
        parent.SetActive(false);

        host.Step();
        Assert.DoesNotContain(log, l => !l.EndsWith(".Enter"));
        // A node's own flag is untouched by its parent; only the combined state goes false. That
        // is why the child runs again as soon as the parent is reactivated.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        host.Step();
        Assert.Contains("child.Update", log);
        Assert.Contains("child.Draw", log);
    }

    [Fact]
    public void Children_draw_after_their_parent_in_order_and_the_closing_hook_after_them()
    {
        var (host, scene) = Hosts.WithScene();
        var log = new List<string>();
        var a = scene.AddChild(new RecordingNode("a", log));
        a.AddChild(new RecordingNode("a1", log));
        a.AddChild(new RecordingNode("a2", log));
        scene.AddChild(new RecordingNode("b", log));
        log.Clear();

        host.Step();

        // The filter ".Draw" lets both Draw and DrawAfter through and drops the World entries. A
        // node's closing hook waits for its whole subtree, so "a.DrawAfter" follows both children
        // and still precedes "b.Draw".
        Assert.Equal(new[] { "a.Draw", "a1.Draw", "a1.DrawAfter", "a2.Draw", "a2.DrawAfter", "a.DrawAfter", "b.Draw", "b.DrawAfter" },
            log.Where(l => l.Contains(".Draw")));
    }

    [Fact]
    public void Hooks_may_add_remove_and_destroy_nodes_while_the_tree_is_walked()
    {
        var (host, scene) = Hosts.WithScene();
        var log = new List<string>();
        var victim = new RecordingNode("victim", log);
        var first = scene.AddChild(new RecordingNode("first", log));
        scene.AddChild(victim);
        var third = scene.AddChild(new RecordingNode("third", log));
        first.OnUpdate = () =>
        {
            // Destroys a sibling that the current walk has not reached yet, so its update must be
            // skipped without skipping the one behind it.
            victim.Destroy();
            scene.AddChild(new RecordingNode("added", log));
            // Clears itself so that the second frame does not add another node.
            first.OnUpdate = null;
        };
        log.Clear();

        host.Step();

        Assert.DoesNotContain("victim.Update", log);
        Assert.Contains("third.Update", log);
        // A node added during the walk gets its first update in the next frame.
        Assert.DoesNotContain("added.Update", log);
        host.Step();
        Assert.Contains("added.Update", log);
        Assert.Equal(new[] { "first", "third", "added" }, scene.Children.Select(c => c.Name));
        // The destroyed node leaves no gap: the third node moves from index 2 to index 1.
        Assert.Same(third, scene.Children[1]);
    }

    [Fact]
    public void Entering_and_leaving_the_running_tree_is_announced_for_the_whole_subtree()
    {
        var (host, scene) = Hosts.WithScene();
        var log = new List<string>();
        var parent = new RecordingNode("parent", log);
        parent.AddChild(new RecordingNode("child", log));
        // A subtree outside a running tree has no host and gets no Enter calls, even when children
        // are added to it.
        Assert.Null(parent.Host);
        Assert.Empty(log);

        scene.AddChild(parent);
        Assert.Equal(new[] { "parent.Enter", "child.Enter" }, log);
        Assert.Same(host, parent.Children[0].Host);

        log.Clear();
        var other = scene.AddChild(new Node("other"));
        // Moving a node between parents in the same running tree is neither an exit nor an entry,
        // so the log stays empty.
        other.AddChild(parent);
        Assert.Empty(log);

        parent.RemoveFromParent();
        // Leaving runs bottom up, the reverse of entering, so a child's exit hook comes before its
        // parent's.
        Assert.Equal(new[] { "child.Exit", "parent.Exit" }, log);
        Assert.Null(parent.Host);
    }

    [Fact]
    public void A_node_cannot_be_put_under_itself_or_onto_a_destroyed_node()
    {
        var root = new Node("root");
        var child = root.AddChild(new Node("child"));
        // Both calls would close a loop in the tree, the first through a descendant and the second
        // directly.
        Assert.Throws<InvalidOperationException>(() => child.AddChild(root));
        Assert.Throws<InvalidOperationException>(() => child.AddChild(child));
        var dead = new Node("dead");
        dead.Destroy();
        Assert.Throws<InvalidOperationException>(() => dead.AddChild(new Node()));
    }

    [Fact]
    public void World_transform_composes_parent_scale_and_position()
    {
        var parent = new Node { LocalPosition = new Vector2(100, 50), LocalScale = new Vector2(2, 3) };
        var child = parent.AddChild(new Node { LocalPosition = new Vector2(10, 10), LocalScale = new Vector2(0.5f, 1) });
        // The parent's scale stretches the local offset before its position is added: 100 + 2 * 10
        // = 120 and 50 + 3 * 10 = 80. Scales multiply by component: 2 * 0.5 = 1 and 3 * 1 = 3.
        Assert.Equal(new Vector2(120, 80), child.WorldPosition);
        Assert.Equal(new Vector2(1, 3), child.WorldScale);
    }

    [Fact]
    public void Find_child_searches_the_subtree_depth_first()
    {
        var root = new Node("root");
        var a = root.AddChild(new Node("a"));
        var deep = a.AddChild(new Marker("deep"));
        // This marker is nearer to the root than "deep" but comes later, so a level-by-level
        // search would return it instead.
        root.AddChild(new Marker("late"));
        Assert.Same(deep, root.FindChild<Marker>());
        Assert.Same(deep, root.FindChild("deep"));
        Assert.Null(a.FindChild<RecordingNode>());
    }

    private sealed class Marker(string name) : Node(name);

    [Fact]
    public void Sibling_order_can_be_changed_and_the_last_sibling_draws_on_top()
    {
        var root = new Node("root");
        var a = root.AddChild(new Node("a"));
        root.AddChild(new Node("b"));
        root.AddChild(new Node("c"));
        a.SetAsLastSibling();
        Assert.Equal("bca", string.Concat(root.Children.Select(c => c.Name)));
        a.SetSiblingIndex(0);
        Assert.Equal("abc", string.Concat(root.Children.Select(c => c.Name)));
        // Adding a child to the parent it already has moves it to the end and does not list it
        // twice.
        root.AddChild(a);
        Assert.Equal("bca", string.Concat(root.Children.Select(c => c.Name)));
    }
}
