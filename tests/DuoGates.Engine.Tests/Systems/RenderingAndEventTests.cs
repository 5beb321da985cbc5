/*
 * Covers which colour a MeshRenderer ends up with and how scene events treat their listeners. An
 * override counts only while its property name matches that of the material, and a renderer holds
 * one override at a time. Event listeners are followed through cloning and through changes made
 * while an event runs.
 */
using DuoGates.Engine.Rendering;
using DuoGates.Engine.Services;
using DuoGates.Engine.UI;

namespace DuoGates.Engine.Tests.Systems;

public sealed class RenderingAndEventTests
{
    [Fact]
    public void Effective_colour_follows_an_override_only_under_the_material_colour_property()
    {
        using var world = new World(WorldServices.ForTests());
        var renderer = world.CreateNode("panel").AddComponent<MeshRenderer>();
        renderer.Material = new Material("gate", Color.Gray, Material.BaseColorProperty);
        Assert.Equal(Color.Gray, renderer.EffectiveColor);

        renderer.SetColorOverride(Material.BaseColorProperty, Color.Red);
        Assert.Equal(Color.Red, renderer.EffectiveColor);

        // A new override replaces the old one: under another name it changes nothing drawn.
        renderer.SetColorOverride(Material.LegacyColorProperty, Color.Green);
        Assert.Equal(Color.Gray, renderer.EffectiveColor);

        renderer.SetColorOverride(Material.BaseColorProperty, Color.Red);
        renderer.ClearColorOverride();
        Assert.Equal(Color.Gray, renderer.EffectiveColor);
    }

    [Fact]
    public void A_cloned_button_gets_its_own_listeners_pointing_at_the_clone()
    {
        using var world = new World(WorldServices.ForTests());
        var template = world.CreateNode("skin button");
        var counter = template.AddComponent<EventCounter>();
        var button = template.AddComponent<UIButton>();
        // The listener's target is a component of the template itself, so Instantiate must
        // redirect it to the matching component of the clone.
        button.OnClick.AddListener(counter.Ping);

        var clone = Node.Instantiate(template);
        var cloneButton = clone.GetComponent<UIButton>()!;
        cloneButton.OnClick.Invoke();
        Assert.Equal(0, counter.Pings);
        Assert.Equal(1, clone.GetComponent<EventCounter>()!.Pings);

        cloneButton.OnClick.AddListener(counter.Ping);
        // The clone's new listener does not show up on the template, so the two buttons do not
        // share a list.
        Assert.Equal(1, button.OnClick.ListenerCount);
    }

    [Fact]
    public void Listeners_changed_while_an_event_runs_take_effect_from_the_next_invoke()
    {
        var e = new SceneEvent<int>();
        var seen = new List<int>();
        void Once(int v)
        {
            seen.Add(v);
            // The method group makes a new delegate here, but delegates with the same target and
            // method are equal, so the listener is found.
            e.RemoveListener(Once);
            e.AddListener(x => seen.Add(-x));
        }

        e.AddListener(Once);
        e.Invoke(1);
        e.Invoke(2);
        // The lambda added during Invoke(1) stays silent in that run, or -1 would appear;
        // Invoke(2) reaches only the lambda.
        Assert.Equal([1, -2], seen);
    }
}
