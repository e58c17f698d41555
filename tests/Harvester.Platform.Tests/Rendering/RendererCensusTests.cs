/*
 * Compares the engine's running count of drawable renderers with a full recount after each kind of
 * change. The world starts with visible, hidden and inactive renderers, and a list of named steps
 * then changes them one after another. Drawable is the reference: it walks all mesh renderers and
 * asks each whether it should draw.
 */
using Harvester.Platform.Rendering;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Tests.Rendering;

public class RendererCensusTests
{
    // What a frame could draw, counted the slow way.
    private static int Drawable(Engine e) => e.Objects.OfType(typeof(MeshRenderer)).Count(c => ((MeshRenderer)c).ShouldDraw);

    [Fact]
    public void The_census_follows_every_way_a_renderer_comes_and_goes()
    {
        SceneObject parent = null!, child = null!, hidden = null!, pooled = null!;
        MeshRenderer childRenderer = null!;
        var world = new TestWorld(e =>
        {
            parent = e.CreateObject("parent");
            child = e.CreateObject("child", parent);
            childRenderer = child.AddComponent<MeshRenderer>();
            parent.AddComponent<MeshRenderer>();
            hidden = e.CreateObject("hidden");
            hidden.AddComponent<MeshRenderer>().Visible = false;
            pooled = e.CreateObject("pooled", active: false);
            pooled.AddComponent<MeshRenderer>();
        });
        var e = world.Engine;
        // Parent and child count; the hidden renderer and the one on the inactive object do not.
        Assert.Equal(2, e.Renderers.Drawable);

        // The order matters, since each step starts from the state the last one left. The expected
        // counts run 3, 4, 2, 2, 3, 3, 3, 4, 3, 4, so some steps check that a change made while
        // hidden, disabled or inactive adds nothing.
        var steps = new (string What, Action Change)[]
        {
            ("a pooled object lent", () => pooled.SetActive(true)),
            ("a hidden renderer shown", () => hidden.GetComponent<MeshRenderer>()!.Visible = true),
            ("a parent deactivated takes its child along", () => parent.SetActive(false)),
            ("a renderer hidden while inactive", () => childRenderer.Visible = false),
            ("the parent back, the child still hidden", () => parent.SetActive(true)),
            ("a renderer disabled", () => childRenderer.IsEnabled = false),
            ("shown while disabled", () => childRenderer.Visible = true),
            ("enabled again", () => childRenderer.IsEnabled = true),
            ("an object destroyed", () => e.Destroy(pooled)),
            ("a renderer added in play", () => e.CreateObject("late").AddComponent<MeshRenderer>()),
        };
        foreach (var (what, change) in steps)
        {
            change();
            world.Frames(1);
            Assert.True(Drawable(e) == e.Renderers.Drawable, $"after {what}: {e.Renderers.Drawable}, but {Drawable(e)} could be drawn");
        }
    }
}
