/*
 * Pins down the scene rules that game code relies on: which objects lookups return, when
 * destruction and scene loads take effect, how parents affect positions, and what a copied object
 * shares with its template. The objects are created in the callback given to TestWorld and
 * captured in locals, which start as null! because the callback assigns them. Destroy and
 * LoadScene only record a request, so the tests check the state before and after world.Frames(1).
 */
using System.Numerics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Tests.Scenes;

public class SceneTests
{
    private sealed class Marker : Component
    {
        /// <summary>
        /// Other, Peer and Numbers give the copy test one field of each kind to follow: an object
        /// reference, a component reference and a list. Value only tells markers apart.
        /// </summary>
        public SceneObject? Other;
        public Marker? Peer;
        public List<int> Numbers = new();
        public int Value;
    }

    [Fact]
    public void Finds_go_through_registries_and_skip_inactive_and_destroyed_objects()
    {
        SceneObject first = null!, second = null!;
        var world = new TestWorld(e =>
        {
            first = e.CreateObject("crop");
            first.Tag = "Player";
            first.AddComponent<Marker>().Value = 1;
            second = e.CreateObject("crop");
            second.AddComponent<Marker>().Value = 2;
        });
        var engine = world.Engine;
        Assert.Equal(1, engine.Objects.FindFirst<Marker>()!.Value);
        // Both objects are called "crop"; the one created first wins.
        Assert.Same(first, engine.Objects.FindByName("crop"));
        Assert.Same(first, engine.Objects.FindWithTag("Player"));

        first.SetActive(false);
        Assert.Equal(2, engine.Objects.FindFirst<Marker>()!.Value);
        // With the first object inactive, the same lookup falls through to the next match instead
        // of returning null.
        Assert.Same(second, engine.Objects.FindByName("crop"));
        Assert.Null(engine.Objects.FindWithTag("Player"));

        second.Tag = "Player";
        Assert.Same(second, engine.Objects.FindWithTag("Player"));

        engine.Destroy(second);
        // The first object still exists but is inactive, so neither of the two markers qualifies.
        Assert.Null(engine.Objects.FindFirst<Marker>()); // a destroyed object counts as missing at once
        world.Frames(1);
        Assert.True(second.IsDestroyed);
        Assert.Null(engine.Objects.FindByName("crop"));
    }

    [Fact]
    public void Destruction_happens_at_the_end_of_the_frame()
    {
        SceneObject victim = null!;
        var world = new TestWorld(e => victim = e.CreateObject("victim"));
        world.Engine.Destroy(victim);
        Assert.False(victim.IsDestroyed);
        // Between the request and the end of the frame the two flags disagree: IsAlive is already
        // false while IsDestroyed is not yet true. Code that must ignore doomed objects has to
        // test IsAlive.
        Assert.False(victim.IsAlive);
        world.Frames(1);
        Assert.True(victim.IsDestroyed);
        Assert.DoesNotContain(victim, world.Engine.Objects.All);
    }

    [Fact]
    public void Hierarchy_keeps_sibling_order_and_world_positions()
    {
        SceneObject root = null!, a = null!, b = null!;
        new TestWorld(e =>
        {
            root = e.CreateObject("root");
            root.Transform.LocalPosition = new Vector3(10, 0, 0);
            a = e.CreateObject("a", root);
            b = e.CreateObject("b", root);
        });
        Assert.Same(a, root.GetChild(0));
        b.Transform.SetAsFirstSibling();
        Assert.Same(b, root.GetChild(0));
        // Moving b to the front pushes a from index 0 to 1.
        Assert.Equal(1, a.Transform.GetSiblingIndex());

        a.Transform.LocalPosition = new Vector3(1, 2, 3);
        // The root sits at x = 10 and has no rotation or scale, so the world position is the plain
        // sum: 10 + 1 = 11.
        Assert.Equal(new Vector3(11, 2, 3), a.Transform.Position);

        a.Transform.SetParent(null);               // keeps its world position
        Assert.Equal(new Vector3(11, 2, 3), a.Transform.LocalPosition);
        a.Transform.SetParent(b.Transform, keepWorldPosition: false);
        // With keepWorldPosition false the local value (11, 2, 3) stays as it is and is now read
        // relative to b, which stands at the root's x = 10, giving 21.
        Assert.Equal(new Vector3(21, 2, 3), a.Transform.Position);
    }

    [Fact]
    public void A_copy_is_named_clone_and_its_references_point_into_the_copy()
    {
        SceneObject template = null!, outside = null!;
        var world = new TestWorld(e =>
        {
            outside = e.CreateObject("outside");
            // Created inactive, as a template that should not take part in the scene itself; the
            // copy is activated separately.
            template = e.CreateObject("Drop", active: false);
            var child = e.CreateObject("Shell", template);
            var m = template.AddComponent<Marker>();
            m.Other = child;
            m.Numbers.Add(7);
            var peer = child.AddComponent<Marker>();
            // The one reference that leaves the copied tree, needed to show that such references
            // are not remapped.
            peer.Other = outside;
            m.Peer = peer;
        });
        var copy = world.Engine.Instantiate(template, new Vector3(5, 0, 5));
        copy.SetActive(true);

        Assert.Equal("Drop(Clone)", copy.Name);
        Assert.Equal("Shell", copy.GetChild(0).Name);
        Assert.Equal(new Vector3(5, 0, 5), copy.Transform.Position);
        var cm = copy.GetComponent<Marker>()!;
        Assert.Same(copy.GetChild(0), cm.Other);                 // inside: remapped
        // Component references are remapped like object references: Peer leads to the marker on
        // the copied child, not to the template's.
        Assert.Same(copy.GetChild(0).GetComponent<Marker>(), cm.Peer);
        Assert.Same(outside, cm.Peer!.Other);                     // outside: kept
        // The list must be a new instance with equal contents; if it were shared, adding to the
        // copy's Numbers would change the template too.
        Assert.NotSame(template.GetComponent<Marker>()!.Numbers, cm.Numbers);
        Assert.Equal(new[] { 7 }, cm.Numbers);
        // Activating the copy must not reach back to the template.
        Assert.False(template.ActiveSelf);
    }

    [Fact]
    public void A_copied_button_leaves_the_template_s_click_handlers_behind_and_clicks_without_error()
    {
        SceneObject template = null!;
        int clicks = 0;
        var world = new TestWorld(e =>
        {
            template = e.CreateObject("Retry", active: false);
            template.AddComponent<Harvester.Platform.UI.Button>().AddClickHandler(() => clicks++);
        });
        var copy = world.Engine.Instantiate(template);
        copy.SetActive(true);

        // Click returns true even though the handler was not copied, so the result does not tell
        // whether a handler ran; the counter below does.
        Assert.True(copy.GetComponent<Harvester.Platform.UI.Button>()!.Click());

        Assert.Equal(0, clicks);
        Assert.Empty(world.Engine.Errors);
    }

    [Fact]
    public void Scene_loads_happen_at_the_end_of_the_frame_and_survivors_stay()
    {
        var loaded = new List<int>();
        SceneObject keeper = null!, local = null!;
        var world = new TestWorld(e =>
        {
            keeper = e.CreateObject("keeper");
            keeper.KeepAcrossSceneLoads();
            local = e.CreateObject("local");
        });
        var engine = world.Engine;
        engine.Scenes.Add(1, "next", e => e.CreateObject("fresh"));
        // Subscribed after scene 0 is already active, so the list is expected to hold just the
        // load of scene 1.
        engine.SceneLoaded += loaded.Add;

        engine.LoadScene(1);
        // The request alone changes nothing; the old scene stays active until the frame ends.
        Assert.Equal(0, engine.ActiveSceneIndex);
        world.Frames(1);
        Assert.Equal(1, engine.ActiveSceneIndex);
        Assert.Equal(new[] { 1 }, loaded);
        Assert.True(local.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.NotNull(engine.Objects.FindByName("fresh"));
        // The kept object stays findable by name next to those of the new scene.
        Assert.NotNull(engine.Objects.FindByName("keeper"));
    }

    [Fact]
    public void Loading_an_unknown_scene_is_refused_with_a_log_line()
    {
        var world = new TestWorld(_ => { });
        world.Engine.LoadScene(99);
        world.Frames(1);
        // The frame is run first because a load would only take effect at its end; checking
        // earlier would pass even if scene 99 had been accepted.
        Assert.Equal(0, world.Engine.ActiveSceneIndex);
        Assert.Contains(world.Log.Lines, l => l.Message.Contains("99"));
    }
}
