/*
 * Builds a canvas that holds a reward window and a wheel screen, wires both components by hand and
 * gives tests the means to move time. The constructor fills in the component fields while both
 * nodes are inactive, then activates only the window; the wheel screen waits for ShowAndSettle.
 * After that, time passes only through Step and StepUntil, which advance the world by the fixed
 * FrameTime. Results are read from the nodes or from the recording log and audio device. The
 * fixture owns the world, so a test has to dispose it.
 */
using System.Numerics;
using Brackwyn;
using DuoGates.Engine;
using DuoGates.Engine.Animation;
using DuoGates.Engine.Audio;
using DuoGates.Engine.Rendering;
using DuoGates.Engine.Services;
using DuoGates.Engine.UI;

namespace DuoGates.Game.Tests.MiniGames;

/// A wheel with its reward window, built by hand on a headless world: just enough scene for the two
/// components, with recording services to read what they did.
internal sealed class WheelFixture : IDisposable
{
    /// <summary>
    /// One value serves as both ends of the wheel's angle range, so a test knows the angle in
    /// advance. The item count sets the number of window pictures as well as wheel items, which
    /// keeps their indexes matched.
    /// </summary>
    public WheelFixture(int itemCount = 8, float frameTime = 1f / 60f, float spinAngle = 360f)
    {
        FrameTime = frameTime;
        World = new World(WorldServices.ForTests(7));
        Canvas = World.CreateNode("canvas");
        Canvas.AddComponent<Canvas>();

        RewardVisual = MakeRewardVisual(World, Canvas, "reward visual", new Vector3(100, 200, 0));
        var unused = MakeRewardVisual(World, Canvas, "unused visual", new Vector3(50, 50, 0));

        WindowNode = World.CreateNode("reward window", Canvas);
        // The node stays inactive until the constructor's last statement, so the window's
        // references are filled in before it becomes active.
        WindowNode.SetActive(false);
        WindowNode.AddComponent<RectTransform>();
        Window = WindowNode.AddComponent<RewardWindow>();
        Window.group = WindowNode.AddComponent<UIGroup>();
        Window.group.Alpha = 0;
        Window.group.BlocksInput = false;
        var shine = World.CreateNode("shine", WindowNode);
        shine.AddComponent<RectTransform>();
        Window.shineGroup = shine.AddComponent<UIGroup>();
        Window.shineGroup.Alpha = 0;
        Window.shineGroup.BlocksInput = false;
        Target = World.CreateNode("target", WindowNode);
        // Position and scale both differ from those of the reward visual, which starts at (100,
        // 200, 0) with scale one, so a flight shows in either value.
        Target.Position = new Vector3(270, 480, 0);
        Target.LocalScale = new Vector3(2, 2, 2);
        Window.rewardTargetPosition = Target;
        // There is one sprite per wheel item, so an index passed to ShowReward must be below
        // itemCount.
        Window.immgs = new Sprite[itemCount];
        for (var i = 0; i < itemCount; i++)
        {
            Window.immgs[i] = MakeSprite("picture " + i);
        }

        Screen = World.CreateNode("wheel screen", Canvas);
        Screen.SetActive(false);
        Wheel = Screen.AddComponent<FortuneWheel>();
        Wheel.rewardWindow = Window;
        // RewardVisual belongs to the second option; the first holds another visual at a different
        // position, so the two can be told apart.
        Wheel.options = [new FortuneWheel.Option { Visuals = unused }, new FortuneWheel.Option { Visuals = RewardVisual }];
        Wheel.lanterns = WithStates(World.CreateNode("lanterns", Screen), "Idle", "Win");
        Root = World.CreateNode("root", Screen);
        Root.Position = new Vector3(270, 500, 0);
        Wheel.rotationRoot = Root;
        for (var i = 0; i < itemCount; i++)
        {
            var itemNode = World.CreateNode("item " + i, Root);
            var image = World.CreateNode("picture", itemNode).AddComponent<UIImage>();
            var text = World.CreateNode("label", itemNode).AddComponent<UIText>();
            // Labels run 10, 20, 30 and so on, up to 80 for the default eight items; the invariant
            // culture keeps them the same on any machine.
            text.Text = ((i + 1) * 10).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Wheel.items.Add(new FortuneWheel.WheelItem
            {
                id = "item" + i,
                image = image,
                text = text,
                appearFX = WithStates(itemNode, "Idle", "Highlight appear"),
                rewardCH = "coins " + i,
            });
        }

        Wheel.rotationSource = Screen.AddComponent<AudioSource>();
        // The clip is synthesised, so the fixture needs no sound file.
        Wheel.rotationSource.Clip = ClipSynth.ToClip("tick", ClipSynth.Tone(Waveform.Sine, 880, 0.02f));
        Wheel.minAngle = spinAngle;
        Wheel.maxAngle = spinAngle;

        // The window's node stays active; its group decides what shows.
        WindowNode.SetActive(true);
    }

    public float FrameTime { get; }

    public World World { get; }

    public Node Canvas { get; }

    public Node Screen { get; }

    public FortuneWheel Wheel { get; }

    public Node Root { get; }

    public Node WindowNode { get; }

    public RewardWindow Window { get; }

    public Node Target { get; }

    public Node RewardVisual { get; }

    /// <summary>
    /// The cast holds because the world was made with the test services; with other services it
    /// would throw.
    /// </summary>
    public RecordingLog Log => (RecordingLog)World.Services.Log;

    public RecordingAudioDevice Audio => (RecordingAudioDevice)World.Services.Audio;

    /// <summary>
    /// Counts whatever the audio device has played, not just the wheel's clip, so it equals the
    /// ticks only while nothing else makes a sound.
    /// </summary>
    public int Ticks => Audio.Played.Count;

    /// Shows the wheel screen and lets every item come in.
    public void ShowAndSettle()
    {
        Screen.SetActive(true);
        // The wait is counted in frames: 120 are 2 s at the default frame time but 4 s at 1/30.
        Step(120);
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(FrameTime);
        }
    }

    /// Steps until the predicate holds; fails after the given number of frames.
    public int StepUntil(Func<bool> done, int maxFrames = 10_000)
    {
        // The predicate is tested before each step, so the result is the number of steps taken,
        // and 0 if it already held. A condition first met by the last allowed step still fails,
        // because nothing tests it after that step.
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return i;
            }

            World.Step(FrameTime);
        }

        throw new Xunit.Sdk.XunitException($"condition not met in {maxFrames} frames");
    }

    /// The root's z angle in degrees, 0 to below 360.
    public float RootAngle => MathUtil.ToEuler(Root.Rotation).Z;

    public void Dispose() => World.Dispose();

    /// <summary>
    /// Makes a visual with six children, of which 3 carries the image and 5 the text. Tests reach
    /// the parts by these indexes, so adding or reordering children breaks them.
    /// </summary>
    public static Node MakeRewardVisual(World world, Node parent, string name, Vector3 position)
    {
        var visual = world.CreateNode(name, parent);
        visual.Position = position;
        for (var c = 0; c < 6; c++)
        {
            var child = world.CreateNode("part " + c, visual);
            child.AddComponent<RectTransform>();
            if (c == 3)
            {
                child.AddComponent<UIImage>();
            }
            else if (c == 5)
            {
                child.AddComponent<UIText>();
            }
        }

        WithStates(visual, "Idle", "Get reward");
        // It starts hidden, so a test can see that a show is what turns it on.
        visual.SetActive(false);
        return visual;
    }

    /// <summary>
    /// Gives the node an animator with one state per name, each with a 0.5 s clip that does not
    /// loop. Tests compare CurrentState.Name with these names, so the spelling matters.
    /// </summary>
    public static Animator WithStates(Node node, params string[] states)
    {
        var controller = new AnimatorController();
        foreach (var state in states)
        {
            controller.AddState(state, new AnimationClip(state, 0.5f, loop: false));
        }

        var animator = node.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>
    /// Each call draws on a canvas of its own, which lets tests tell pictures apart by reference.
    /// </summary>
    public static Sprite MakeSprite(string name) => new PixelCanvas(4, 4).ToSprite(name);
}
