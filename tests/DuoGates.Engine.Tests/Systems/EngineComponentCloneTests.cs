/*
 * Fills one template node with rendering, physics, interface, audio and animation components,
 * clones it with Node.Instantiate and compares the two. The clone is read straight away, with no
 * world step between, so the state must be in place when Instantiate returns. Plain values are
 * compared by equality, while assets such as the audio clip are expected to be shared. A new
 * engine component with state to carry needs its own setup and check here.
 */
using System.Numerics;
using DuoGates.Engine.Animation;
using DuoGates.Engine.Audio;
using DuoGates.Engine.Physics;
using DuoGates.Engine.Rendering;
using DuoGates.Engine.Services;
using DuoGates.Engine.UI;

namespace DuoGates.Engine.Tests.Systems;

public sealed class EngineComponentCloneTests
{
    [Fact]
    public void A_clone_carries_the_state_of_the_engine_components()
    {
        using var world = new World(WorldServices.ForTests());
        var original = world.CreateNode("template");
        var material = new Material("body", Color.Gray);
        var renderer = original.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Capsule;
        renderer.Material = material;
        // The override differs from the material's gray, so a red EffectiveColor on the clone can
        // only come from a copied override, not from the material alone.
        renderer.SetColorOverride(Material.BaseColorProperty, Color.Red);
        var box = original.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 3, 4);
        var body = original.AddComponent<Rigidbody>();
        body.Mass = 3f;
        var rect = original.AddComponent<RectTransform>();
        rect.Size = new Vector2(40, 50);
        var image = original.AddComponent<UIImage>();
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0.25f;
        var source = original.AddComponent<AudioSource>();
        source.Clip = ClipSynth.ToClip("tick", ClipSynth.Tone(Waveform.Sine, 440, 0.01f));
        var controller = new AnimatorController();
        controller.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        var animator = original.AddComponent<Animator>();
        animator.Controller = controller;
        animator.Speed = 0.5f;

        var clone = Node.Instantiate(original);

        var r = clone.GetComponent<MeshRenderer>()!;
        Assert.Equal((PrimitiveMesh.Capsule, material, Color.Red), (r.Mesh, r.Material, r.EffectiveColor));
        var b = clone.GetComponent<BoxCollider>()!;
        Assert.Equal((true, new Vector3(2, 3, 4)), (b.IsTrigger, b.Size));
        Assert.Equal(3f, clone.GetComponent<Rigidbody>()!.Mass);
        Assert.Equal(new Vector2(40, 50), clone.GetComponent<RectTransform>()!.Size);
        var i = clone.GetComponent<UIImage>()!;
        Assert.Equal((FillMethod.Radial360, 0.25f), (i.FillMethod, i.FillAmount));
        // Same compares references: the clone points to the very clip of the template instead of a
        // copy of its samples.
        Assert.Same(source.Clip, clone.GetComponent<AudioSource>()!.Clip);
        var a = clone.GetComponent<Animator>()!;
        // The current state is already Idle, so the clone's animator has entered its controller's
        // first state without waiting for a frame.
        Assert.Equal((controller, 0.5f, "Idle"), (a.Controller, a.Speed, a.CurrentState!.Name));
    }
}
