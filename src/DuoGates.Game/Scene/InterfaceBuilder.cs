using System.Globalization;
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Audio;
using DuoGates.Engine.UI;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Feedback;
using DuoGates.Game.Progress;
using DuoGates.Game.UI;
using static DuoGates.Game.Scene.UIParts;

namespace DuoGates.Game.Scene;

/// The interface of the level on the 540 x 960 canvas, the skin table and its menu, the skin pieces worn
/// by the lane characters, and the sound and haptic players.
///
/// Sibling order is draw order and click order (later on top). The continue control sits below the
/// touch-to-start button, so while it waits transparent and inert during the level it does not swallow
/// the taps that start the game; it sits above the skin unlock screen, which has no controls, so it stays
/// usable while that screen shows.
public static class InterfaceBuilder
{
    private const float Width = 540f;
    private const float Height = 960f;
    private const float CentreX = Width / 2f;
    private const float CentreY = Height / 2f;

    // Heights above the bottom edge of the start prompt and of the drag hint's track (the hand hangs
    // below the track, clear of the prompt's letters).
    private const float PromptY = 88f;
    private const float HintY = 228f;

    // Above the bottom edge: the payout's sum just over the continue control, the skin unlock card over the sum.
    private const float PayoutSumY = 262f;
    private const float UnlockCardY = 380f;
    private const float UnlockCardScale = 0.6f;

    private static readonly Color Dim = new(0.05f, 0.07f, 0.12f, 0.6f);
    // Opaque: the runners behind a menu would show through its panel as ghosts.
    private static readonly Color PanelColor = new(1f, 1f, 1f, 1f);
    private static readonly Color Pill = new(0.1f, 0.13f, 0.2f, 0.55f);
    private static readonly Color Silhouette = new(0.32f, 0.36f, 0.45f, 0.85f);

    public static void Build(SceneContext ctx)
    {
        var canvas = ctx.Canvas;
        var skinDefinitions = ctx.Assets.Skins;

        // The skin table and the feedback players, on a node of their own under the level.
        var systems = ctx.World.CreateNode("Interface Systems", ctx.Level);
        var skinSystem = systems.AddComponent<SkinSystem>();
        foreach (var skin in skinDefinitions)
        {
            skinSystem.keysOfSkins.Add(skin.Name);
            skinSystem.priceOfSkins.Add(skin.Price);
            skinSystem.skinImages.Add(InterfaceSprites.SkinPicture(skin));
        }

        var sound = ctx.World.CreateNode("Sound", systems);
        var soundManager = sound.AddComponent<SoundManager>();
        soundManager.player = sound.AddComponent<AudioSource>();
        // The clips are made at -1 dBFS like every cue; the source sets them where they sat in the mix before.
        soundManager.player.Volume = 0.4f;
        soundManager.good = GameSounds.Good;
        soundManager.wrong = GameSounds.Wrong;
        soundManager.lose = GameSounds.Lose;
        soundManager.win = GameSounds.Win;
        soundManager.tabela = GameSounds.Tabela;
        ctx.World.CreateNode("Vibration", systems).AddComponent<VibrationManager>();
        var sounds = ctx.World.CreateNode("Sounds", systems);
        sounds.AddComponent<SoundBoard>();
        var music = sounds.AddComponent<MusicPlayer>();

        // Start hooks run in node creation order. The skin buttons put worn skins back on in theirs, so they
        // are made before the controller, whose start hook closes the menu they sit in.
        var menu = BuildSkinMenu(ctx, canvas, skinDefinitions, out var closeMenu);

        var uiNode = ctx.World.CreateNode("UI Controller", systems);
        var ui = uiNode.AddComponent<UIController>();
        ui.flow = uiNode.AddComponent<ScreenFlow>();
        uiNode.AddComponent<SkinUnlockProgress>();
        ui.skinSelectMenu = Element(menu);
        RoundButton(closeMenu, ui.CloseSkinSelectMenu).IsCancel = true;

        // The unlock screen dims the level behind it, not the score just won and the coins it added.
        BuildSkinUnlockScreen(canvas, ui);
        var runProgress = BuildHud(canvas, ui);
        music.runProgress = runProgress;
        BuildHazardFlash(ctx, canvas);
        BuildContinue(canvas, ui);
        BuildStartScreen(ctx, canvas, ui);

        // The skin menu covers the start screen but not the settings button, which stays usable over it.
        menu.SetAsLastSibling();
        ui.settingsButton.Node.SetAsLastSibling();
        var pause = BuildPauseMenu(ctx, canvas, ui);
        BuildSettings(systems, canvas, ui);
        BuildDeathScreen(canvas, ui, runProgress);
        BuildDragHint(canvas, systems);
        DeclareScreens(ctx, ui, pause);
    }

    /// The screens the flow stacks: what each shows and what of the screens below it hides. A panel over
    /// the start screen hides the start controls, so nothing of the start screen shows through its
    /// backdrop; the hint goes with the prompt, as its hand alone would point at nothing.
    private static void DeclareScreens(SceneContext ctx, UIController ui, PauseMenu pause)
    {
        var prompt = Root(ui.touchToStart);
        var hint = Root(ui.holdAndDrag);
        var startButtons = Root(ui.skinSelectOpenButton);
        var settingsButton = Root(ui.settingsButton);
        Node[] startControls = [prompt, hint, startButtons, settingsButton];
        ctx.StartControls = startControls;
        ctx.Flow = ui.flow;

        ui.startScreen = new Screen(ScreenNames.Start) { Shows = startControls };

        // The settings button stays usable beside the skin menu.
        ui.skinMenuScreen = new Screen(ScreenNames.Skins) { Shows = [Root(ui.skinSelectMenu), settingsButton], Hides = [prompt, hint, startButtons] };
        ui.settingsScreen = new Screen(ScreenNames.Settings) { Shows = [Root(ui.settingsMenu)], Hides = startControls };
        ui.playingScreen = new Screen(ScreenNames.Playing) { Shows = [ui.levelText] };
        ui.dyingScreen = new Screen(ScreenNames.Dying) { Shows = [ui.levelText] };
        ui.deadScreen = new Screen(ScreenNames.Failed) { Shows = [ui.levelText, Root(ui.deathScreen)] };
        ui.finaleScreen = new Screen(ScreenNames.Finale) { Shows = [ui.levelText] };
        ui.wonScreen = new Screen(ScreenNames.Won) { Shows = [ui.levelText] };

        // Over the won level; the continue control is drawn above it.
        ui.skinUnlockScreen = new Screen(ScreenNames.SkinUnlock) { Shows = [Root(ui.skinUnlockScreenParent)] };
        var world = ctx.World;
        pause.screen = new Screen(ScreenNames.Pause) { Shows = [pause.overlay], Entered = world.Pause, Exited = world.Resume };
    }

    private static Node Root(UIElementController element) => element.parentObj ?? element.Node;

    /// Over the level and under every panel: the red rim of a saw or blade hit; the camera's run offsets.
    private static void BuildHazardFlash(SceneContext ctx, Node canvas)
    {
        var flash = Stretched(Image(canvas, "Hazard Flash", new Box(CentreX, CentreY, Width, Height), InterfaceSprites.EdgeGlow, InterfaceSprites.Bad).Node);
        flash.SetAsFirstSibling();
        var show = flash.AddComponent<HazardShow>();
        show.camera = ctx.Camera;
        show.edgeFlash = flash.GetComponent<UIImage>()!;
        var run = ctx.Camera.AddComponent<RunCamera>();
        run.camera = ctx.Camera;
        run.shake = show;
    }

    private static RunProgress BuildHud(Node canvas, UIController ui)
    {
        var coins = Anchored(Image(canvas, "Coins", new Box(Width - 92f, Height - 44f, 168f, 58f), InterfaceSprites.Panel(168, 58, 29), Pill).Node, Anchor.TopRight);
        var coinIcon = Image(coins, "Coin Icon", new Box(-54f, 0f, 46f, 46f), InterfaceSprites.Coin, Color.White);
        ui.coinText = Text(coins, "Coin Text", new Box(22f, 0f, 104f, 50f), new Label("0", 34f, Color.White) { Alignment = TextAlignment.Left });

        // The label must be the first child: the controller reads it from there.
        var level = Anchored(Image(canvas, "Level Display", new Box(CentreX, Height - 44f, 168f, 58f), InterfaceSprites.Panel(168, 58, 29), Pill).Node, Anchor.Top);
        Text(level, "Level Label", new Box(0f, 0f, 160f, 50f), new Label("Level 1", 34f, Color.White));
        level.SetActive(false);
        ui.levelText = level;

        // The holder stays active so its component can show the bar once the level starts.
        var progress = Anchored(Rect(canvas, "Run Progress", new Box(CentreX, Height - 92f, 300f, 18f)), Anchor.Top);
        var track = Image(progress, "Progress Track", new Box(0f, 0f, 300f, 18f), InterfaceSprites.Panel(300, 18, 9), Pill).Node;
        var fill = Image(track, "Progress Fill", new Box(0f, 0f, 292f, 10f), InterfaceSprites.Panel(292, 10, 5), InterfaceSprites.Good);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var run = progress.AddComponent<RunProgress>();
        run.bar = track;
        run.fill = fill;
        track.SetActive(false);

        var score = Anchored(Image(canvas, "Score Panel", new Box(CentreX, Height - 150f, 240f, 86f), InterfaceSprites.Panel(240, 86, 30), Pill).Node, Anchor.Top);
        ui.gameScoreText = Text(score, "Score Text", new Box(0f, 0f, 230f, 78f), new Label("+0", 52f, InterfaceSprites.Gold));

        // The panel opens only on a won level, so the title rides with it.
        var title = Image(score, "Win Title", new Box(0f, -96f, 420f, 72f), InterfaceSprites.Panel(420, 72, 36), InterfaceSprites.Good);
        Text(title.Node, "Win Title Label", new Box(0f, 0f, 400f, 64f), new Label(Texts.Of(TextId.LevelComplete), 44f, Color.White));
        ui.gameScorePart = Element(score);

        // The sum the win pays, over the continue control: shown before the count-up; the coins spring from it.
        var sum = Anchored(Image(canvas, "Payout Sum", new Box(CentreX, PayoutSumY, 400f, 62f), InterfaceSprites.Panel(400, 62, 31), InterfaceSprites.Ink.WithAlpha(0.8f)).Node, Anchor.Bottom);
        ui.payoutSum = Text(sum, "Payout Sum Label", new Box(0f, 0f, 390f, 56f), new Label("", 40f, Color.White));
        ui.payoutSumPanel = sum;
        CelebrationBuilder.Build(canvas, ui, new WinPanel(Layout(sum), Layout(title.Node), Layout(coins), Layout(coinIcon.Node)));
        return run;
    }

    private static RectTransform Layout(Node node) => node.GetComponent<RectTransform>()!;

    private static void BuildSkinUnlockScreen(Node canvas, UIController ui)
    {
        var screen = Stretched(Rect(canvas, "Skin Unlock", new Box(CentreX, CentreY, Width, Height)));
        ui.skinUnlockScreenParent = Element(screen);

        var backdrop = Stretched(Image(screen, "Backdrop", new Box(0f, 0f, Width, Height), InterfaceSprites.Solid, Dim).Node);
        ui.skinUnlockBackground = Element(backdrop);

        // A card low in the middle, over the road: the paying platform's sign stays in view above it, between
        // it and the score panel.
        var card = Anchored(Rect(screen, "Card", new Box(0f, UnlockCardY - CentreY, 460f, 460f)), Anchor.Bottom);
        card.LocalScale = new Vector3(UnlockCardScale, UnlockCardScale, 1f);

        var rays = Image(card, "Rays", new Box(0f, 0f, 460f, 460f), InterfaceSprites.Rays, InterfaceSprites.Gold.WithAlpha(0.75f)).Node;
        ui.skinBackEffect = Element(rays);

        var frame = Image(card, "Picture", new Box(0f, 0f, 270f, 270f), InterfaceSprites.Disc, PanelColor).Node;
        ui.unlockSkinBackImage = Image(frame, "Skin Back", new Box(0f, 0f, 210f, 210f), InterfaceSprites.Solid, Color.White);

        // The front copy is a dark silhouette; its shrinking pie reveals the coloured picture below.
        ui.unlockSkinFrontImage = Image(frame, "Skin Front", new Box(0f, 0f, 210f, 210f), InterfaceSprites.Solid, new Color(0.12f, 0.14f, 0.2f, 0.94f));
        ui.unlockSkinFrontImage.FillMethod = FillMethod.Radial360;
        ui.unlockSkinFrontImage.FillOrigin = 0;
        ui.skinUnlockImage = Element(frame);

        var cover = Image(card, "Cover", new Box(0f, 0f, 290f, 290f), InterfaceSprites.Ring, InterfaceSprites.Gold).Node;
        ui.skinCover = Element(cover);

        // Over the ring, as the payout's sum is under it: names the skin being revealed and, under the name,
        // says what the half-revealed picture is; both grow in with the cover, and the caption goes once the
        // skin is whole.
        ui.unlockSkinName = Text(cover, "Skin Name", new Box(0f, 254f, 420f, 56f), new Label("", 44f, Color.White));
        var caption = Text(cover, "Progress Caption", new Box(0f, 204f, 420f, 40f), new Label(Texts.Of(TextId.SkinProgress), 28f, Color.White.WithAlpha(0.8f))).Node;
        ui.skinProgressCaption = Element(caption);

        // On a dark ribbon of its own: gold words on the gold rays would not read. Where the caption was,
        // which has gone by the time the skin is whole.
        var banner = Image(card, "New Skin Label", new Box(0f, 212f, 380f, 72f), InterfaceSprites.Panel(380, 72, 36), InterfaceSprites.Ink.WithAlpha(0.9f)).Node;
        Text(banner, "New Skin Text", new Box(0f, 0f, 360f, 64f), new Label(Texts.Of(TextId.NewSkin), 52f, InterfaceSprites.Gold));
        ui.skinUnlockedText = Element(banner);
    }

    private static void BuildContinue(Node canvas, UIController ui)
    {
        var button = Anchored(Image(canvas, "Continue", new Box(CentreX, 150f, 330f, 104f), InterfaceSprites.Panel(330, 104, 40), InterfaceSprites.Good).Node, Anchor.Bottom);
        Button(button, ui.Restart).IsDefault = true;
        Text(button, "Continue Label", new Box(0f, 0f, 320f, 90f), new Label(Texts.Of(TextId.Continue), 46f, Color.White));
        ui.bossEndScreenContinue = Element(button);

        // Blocking keeps the button clickable inside its group (a group that does not block takes its subtree
        // out of input); the prompt in front of it still gets every tap during the level.
        var group = button.AddComponent<UIGroup>();
        group.BlocksInput = true;
        button.AddComponent<HiddenUntilFinish>().group = group;
    }

    private static void BuildStartScreen(SceneContext ctx, Node canvas, UIController ui)
    {
        // The prompt is a full-screen button, behind every other control: a tap anywhere else starts.
        var prompt = Stretched(Rect(canvas, "Touch To Start", new Box(CentreX, CentreY, Width, Height)));
        // It promises "hold and drag": the level starts on the press, so the same drag steers it from its first frame.
        var start = Button(prompt, ui.StartGame);
        start.IsDefault = true;
        start.ClicksOnPress = true;
        // Outlined, so the white words read on the pale track through their pulse; at the bottom edge, under
        // the hint's hand and the track it sweeps along.
        var words = Text(prompt, "Touch Label", new Box(0f, PromptY - CentreY, 500f, 60f), new Label(Texts.Of(TextId.StartPrompt), 40f, Color.White).Outlined());
        Anchored(words.Node, Anchor.Bottom);
        start.FocusFrame = words.Node.GetComponent<RectTransform>();
        ui.touchToStart = Element(prompt);

        var hint = Anchored(Rect(canvas, "Hold And Drag", new Box(CentreX, HintY, 300f, 140f)), Anchor.Bottom);
        Image(hint, "Track", new Box(0f, 0f, 260f, 20f), InterfaceSprites.Panel(260, 20, 10), Color.White.WithAlpha(0.55f));
        Image(hint, "Track End Left", new Box(-130f, 0f, 30f, 30f), InterfaceSprites.Disc, Color.White.WithAlpha(0.8f));
        Image(hint, "Track End Right", new Box(130f, 0f, 30f, 30f), InterfaceSprites.Disc, Color.White.WithAlpha(0.8f));

        // The hand starts a sixth of the portrait width left of the middle; the controller sweeps it as far right and back.
        ui.holdDragIcon = Image(hint, "Hand", new Box((Width / 3f) - CentreX, -34f, 72f, 96f), InterfaceSprites.Hand, Color.White).Node.GetComponent<RectTransform>()!;
        ui.holdAndDrag = Element(hint);

        // The skin-menu button and the mini-game row share one root: the start screen's extra controls.
        var startButtons = Stretched(Rect(canvas, "Start Buttons", new Box(CentreX, CentreY, Width, Height)));
        var skins = Anchored(Image(startButtons, "Skins Button", new Box(Width - 60f - CentreX, Height - 230f - CentreY, 84f, 84f), InterfaceSprites.ShirtButton, Color.White).Node, Anchor.TopRight);
        RoundButton(skins, ui.OpenSkinSelectMenu);
        ctx.StartScreenExtras = Anchored(Rect(startButtons, "Extras", new Box(60f - CentreX, Height - 130f - CentreY, 84f, 84f)), Anchor.TopLeft);
        var levelPill = Anchored(Image(startButtons, "Start Level", new Box(0f, Height - 150f - CentreY, 260f, 76f), InterfaceSprites.Panel(260, 76, 38), Pill).Node, Anchor.Top);
        levelPill.AddComponent<StartLevelLabel>().label = Text(levelPill, "Start Level Label", new Box(0f, 0f, 250f, 68f), new Label("LEVEL 1", 48f, Color.White));
        var nextSkin = Anchored(Image(startButtons, "Next Skin", new Box(0f, Height - 226f - CentreY, 330f, 50f), InterfaceSprites.Panel(330, 50, 25), Pill).Node, Anchor.Top);
        nextSkin.AddComponent<NextSkinLabel>().label = Text(nextSkin, "Next Skin Label", new Box(0f, 0f, 320f, 44f), new Label("", 30f, InterfaceSprites.Gold));
        ui.skinSelectOpenButton = Element(startButtons);

        var settings = Anchored(Image(canvas, "Settings Button", new Box(Width - 60f, Height - 130f, 84f, 84f), InterfaceSprites.Gear, Color.White).Node, Anchor.TopRight);
        RoundButton(settings, ui.OpenSettings);
        ui.settingsButton = Element(settings);
    }

    private static Node BuildSkinMenu(SceneContext ctx, Node canvas, IReadOnlyList<SkinDefinition> skins, out Node close)
    {
        var menu = Stretched(Rect(canvas, "Skin Menu", new Box(CentreX, CentreY, Width, Height)));
        BlockBelow(menu);
        Stretched(Image(menu, "Backdrop", new Box(0f, 0f, Width, Height), InterfaceSprites.Solid, Dim).Node);
        // The settings button stays on screen with the menu open: the panel sits below it.
        var panel = Image(menu, "Panel", new Box(0f, -90f, 470f, 760f), InterfaceSprites.SkinMenuCard, PanelColor).Node;
        // The title keeps to the middle, clear of the close button in the corner.
        Text(panel, "Title", new Box(0f, 330f, 300f, 70f), new Label(Texts.Of(TextId.Skins), 54f, InterfaceSprites.Ink));
        close = Image(panel, "Close", new Box(205f, 350f, 72f, 72f), InterfaceSprites.Close, Color.White).Node;

        var pieces = new SkinPieces(ctx);
        for (var i = 0; i < skins.Count; i++)
        {
            var skin = skins[i];
            var x = i % 2 == 0 ? -108f : 108f;
            var y = 170f - (i / 2 * 215f);
            // A locked slot lies under each button: a skin not yet earned shows its shape in shadow and the
            // score that earns it (skins are earned by score, never bought).
            var slot = Image(panel, "Slot " + skin.Name, new Box(x, y, 196f, 196f), InterfaceSprites.Panel(196, 196, 28), new Color(0.8f, 0.83f, 0.88f, 1f)).Node;
            Image(slot, "Silhouette", new Box(0f, 18f, 120f, 120f), InterfaceSprites.SkinPicture(skin), Silhouette);
            Image(slot, "Lock", new Box(58f, 62f, 44f, 44f), InterfaceSprites.Lock, Color.White);
            Text(slot, "Score", new Box(0f, -68f, 180f, 40f), new Label(Texts.Of(TextId.Score) + " " + skin.ScoreToEarn.ToString(CultureInfo.InvariantCulture), 27f, InterfaceSprites.Ink.WithAlpha(0.75f)));

            var button = Image(panel, "Skin " + skin.Name, new Box(x, y, 196f, 196f), InterfaceSprites.Panel(196, 196, 28), Color.FromBytes(236, 242, 250)).Node;
            Image(button, "Picture", new Box(0f, 16f, 132f, 132f), InterfaceSprites.SkinPicture(skin), Color.White);
            Text(button, "Name", new Box(0f, -70f, 180f, 40f), new Label(skin.Title, 28f, InterfaceSprites.Ink));
            var tick = Image(button, "Tick", new Box(72f, 72f, 52f, 52f), InterfaceSprites.Tick, Color.White).Node;
            tick.SetActive(false);

            var onMenu = button.AddComponent<SkinOnMenu>();
            onMenu.nameOfSkin = skin.Name;
            onMenu.skinSelectedTick = tick;
            onMenu.parentObj = button;
            Button(button, onMenu.Clicked);
            pieces.AddEnabler(button, skin);
        }

        return menu;
    }

    private static void BuildSettings(Node systems, Node canvas, UIController ui)
    {
        var menu = Stretched(Rect(canvas, "Settings", new Box(CentreX, CentreY, Width, Height)));
        BlockBelow(menu);
        Stretched(Image(menu, "Backdrop", new Box(0f, 0f, Width, Height), InterfaceSprites.Solid, Dim).Node);

        // Taller below than the two switches need: the master's row and one per category sit under them.
        var panel = Image(menu, "Panel", new Box(0f, -20f, 420f, 800f), InterfaceSprites.SettingsCard, PanelColor).Node;
        Text(panel, "Title", new Box(0f, 340f, 280f, 64f), new Label(Texts.Of(TextId.Settings), 50f, InterfaceSprites.Ink));
        var close = Image(panel, "Close", new Box(180f, 370f, 68f, 68f), InterfaceSprites.Close, Color.White).Node;
        RoundButton(close, ui.CloseSettings).IsCancel = true;

        var soundSwitch = Image(panel, "Sound Switch", new Box(-95f, 215f, 130f, 130f), InterfaceSprites.Disc, Color.FromBytes(236, 242, 250)).Node;
        ui.soundImage = Image(soundSwitch, "Icon", new Box(0f, 0f, 104f, 104f), InterfaceSprites.SoundOn, Color.White);
        RoundButton(soundSwitch, ui.ToggleSound);
        Text(panel, "Sound Label", new Box(-95f, 115f, 180f, 44f), new Label(Texts.Of(TextId.Sound), 32f, InterfaceSprites.Ink));

        var vibrationSwitch = Image(panel, "Vibration Switch", new Box(95f, 215f, 130f, 130f), InterfaceSprites.Disc, Color.FromBytes(236, 242, 250)).Node;
        ui.vibrationImage = Image(vibrationSwitch, "Icon", new Box(0f, 0f, 104f, 104f), InterfaceSprites.VibrationOn, Color.White);
        RoundButton(vibrationSwitch, ui.ToggleVibration);
        Text(panel, "Vibration Label", new Box(95f, 115f, 180f, 44f), new Label(Texts.Of(TextId.Vibration), 32f, InterfaceSprites.Ink));

        ui.soundEnable = InterfaceSprites.SoundOn;
        ui.soundDisable = InterfaceSprites.SoundOff;
        ui.vibrationEnable = InterfaceSprites.VibrationOn;
        ui.vibrationDisable = InterfaceSprites.VibrationOff;
        BuildVolume(systems, panel);
        ui.settingsMenu = Element(menu);
        menu.SetActive(false);
    }

    /// The master volume, then the music's, the effects' and the interface's: each a bar that shows the
    /// level and takes a click at any point of it, between a softer and a louder button.
    private static void BuildVolume(Node systems, Node panel)
    {
        var master = systems.AddComponent<MasterVolume>();
        (master.bar, master.level) = VolumeRow(panel, "", TextId.Volume, 45f, new VolumeActions(master.Softer, master.Louder, master.SetFromPointer));
        (SoundCategory Category, TextId Label, string Name)[] rows =
            [(SoundCategory.Music, TextId.Music, "Music "), (SoundCategory.Effects, TextId.Effects, "Effects "), (SoundCategory.Interface, TextId.Interface, "Interface ")];
        for (var i = 0; i < rows.Length; i++)
        {
            var volume = systems.AddComponent<CategoryVolume>();
            volume.category = rows[i].Category;
            (volume.bar, volume.level) = VolumeRow(panel, rows[i].Name, rows[i].Label, -75f - (120f * i), new VolumeActions(volume.Softer, volume.Louder, volume.SetFromPointer));
        }
    }

    private static (RectTransform Bar, UIImage Level) VolumeRow(Node panel, string name, TextId label, float y, VolumeActions actions)
    {
        var knob = Color.FromBytes(236, 242, 250);
        Text(panel, name + "Volume Label", new Box(0f, y, 360f, 44f), new Label(Texts.Of(label), 30f, InterfaceSprites.Ink));
        var barY = y - 52f;
        var minus = Image(panel, name + "Softer", new Box(-165f, barY, 56f, 56f), InterfaceSprites.Disc, knob).Node;
        Text(minus, "Minus", new Box(0f, 2f, 56f, 56f), new Label("-", 42f, InterfaceSprites.Ink));
        RoundButton(minus, actions.Softer);
        var plus = Image(panel, name + "Louder", new Box(165f, barY, 56f, 56f), InterfaceSprites.Disc, knob).Node;
        Text(plus, "Plus", new Box(0f, 2f, 56f, 56f), new Label("+", 42f, InterfaceSprites.Ink));
        RoundButton(plus, actions.Louder);

        var track = Image(panel, name + "Volume Bar", new Box(0f, barY, 240f, 30f), InterfaceSprites.Panel(240, 30, 15), new Color(0.8f, 0.83f, 0.88f, 1f)).Node;
        var fill = Image(track, name + "Volume Level", new Box(0f, 0f, 240f, 30f), InterfaceSprites.Panel(240, 30, 15), InterfaceSprites.Good);
        fill.FillMethod = FillMethod.Horizontal;
        Button(track, actions.SetFromPointer);
        return (track.GetComponent<RectTransform>()!, fill);
    }

    /// What a volume row's buttons and bar do.
    private sealed record VolumeActions(Action Softer, Action Louder, Action SetFromPointer);

    /// The pause overlay over the level: shown and hidden at once (its world's clock is stopped, so
    /// nothing on it may wait for a tween).
    private static PauseMenu BuildPauseMenu(SceneContext ctx, Node canvas, UIController ui)
    {
        var overlay = Stretched(Rect(canvas, "Pause", new Box(CentreX, CentreY, Width, Height)));
        BlockBelow(overlay);
        Stretched(Image(overlay, "Backdrop", new Box(0f, 0f, Width, Height), InterfaceSprites.Solid, Dim).Node);
        var pause = ctx.World.CreateNode("Pause Menu", ctx.Level).AddComponent<PauseMenu>();
        pause.overlay = overlay;
        pause.ui = ui;
        pause.flow = ui.flow;
        Text(overlay, "Title", new Box(0f, 250f, 420f, 90f), new Label(Texts.Of(TextId.Paused), 72f, Color.White));
        var resume = PauseButton(overlay, "Pause Resume", 110f, new Label(Texts.Of(TextId.Resume), 40f, InterfaceSprites.Good), pause.Resume);
        resume.IsDefault = true;
        resume.IsCancel = true;
        PauseButton(overlay, "Pause Restart", -10f, new Label(Texts.Of(TextId.RestartLevel), 40f, InterfaceSprites.Gold), pause.RestartLevel);
        PauseButton(overlay, "Pause Settings", -130f, new Label(Texts.Of(TextId.Settings), 40f, Pill.WithAlpha(1f)), pause.OpenSettings);
        PauseButton(overlay, "Pause Quit", -250f, new Label(Texts.Of(TextId.Quit), 40f, InterfaceSprites.Bad), pause.Quit);
        overlay.SetActive(false);
        return pause;
    }

    /// A wide button of the pause overlay: the label's colour is the button's, its words are white.
    private static UIButton PauseButton(Node overlay, string name, float y, Label label, Action onClick)
    {
        // Wide enough that "RESTART LEVEL" keeps clear of the rounded ends.
        var node = Image(overlay, name, new Box(0f, y, 390f, 96f), InterfaceSprites.Panel(390, 96, 40), label.Color).Node;
        Text(node, name + " Label", new Box(0f, 0f, 360f, 84f), label with { Color = Color.White });
        return Button(node, onClick);
    }

    // A shown panel takes every tap on it, so the full-screen prompt under it never starts the level.
    private static void BlockBelow(Node panel) => panel.AddComponent<UIGroup>().BlocksInput = true;

    /// Over the lanes, where the start screen's hint was: an arrow of the way to drag and a hand sweeping it.
    /// Images only, so it takes no click from the level.
    private static void BuildDragHint(Node canvas, Node systems)
    {
        var group = Anchored(Rect(canvas, "Drag Hint", new Box(CentreX, HintY, 300f, 160f)), Anchor.Bottom);

        // Under every panel: a pause or the death screen covers it.
        group.SetAsFirstSibling();
        var arrow = Image(group, "Arrow", new Box(0f, 40f, 128f, 96f), InterfaceSprites.Arrow, Color.White).Node;
        var hand = Image(group, "Hand", new Box(0f, -40f, 72f, 96f), InterfaceSprites.Hand, Color.White).Node;
        var hint = systems.World.CreateNode("Drag Hint Teacher", systems).AddComponent<DragHint>();
        hint.hint = group;
        hint.arrow = Layout(arrow);
        hint.hand = Layout(hand);
    }

    private static void BuildDeathScreen(Node canvas, UIController ui, RunProgress run)
    {
        var screen = Stretched(Image(canvas, "Death Screen", new Box(CentreX, CentreY, Width, Height), InterfaceSprites.Solid, new Color(0.08f, 0.02f, 0.04f, 0.7f)).Node);
        // Both texts pulse over the dimmed level: outlined, so they keep their shape at every phase.
        Text(screen, "Failed", new Box(0f, 170f, 480f, 110f), new Label(Texts.Of(TextId.Failed), 96f, InterfaceSprites.Bad).Outlined(4f));

        // How far the run got: the HUD's bar as it stood, larger, with a flag at the finish.
        var track = Image(screen, "Reached Track", new Box(0f, 80f, 340f, 26f), InterfaceSprites.Panel(340, 26, 13), Color.White.WithAlpha(0.3f)).Node;
        var fill = Image(track, "Reached Fill", new Box(0f, 0f, 330f, 16f), InterfaceSprites.Panel(330, 16, 8), InterfaceSprites.Bad);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        Image(track, "Finish Flag", new Box(182f, 0f, 30f, 30f), InterfaceSprites.Disc, InterfaceSprites.Good);
        var reached = screen.AddComponent<RunReached>();
        reached.run = run;
        reached.fill = fill;
        var restart = Image(screen, "Restart", new Box(0f, -40f, 150f, 150f), InterfaceSprites.Restart, Color.White).Node;
        RoundButton(restart, ui.Restart).IsDefault = true;
        Text(screen, "Retry Label", new Box(0f, -160f, 500f, 50f), new Label(Texts.Of(TextId.Retry), 28f, Color.White).Outlined(2f));
        ui.deathScreen = Element(screen);
    }
}
