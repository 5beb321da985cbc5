using System.Globalization;
using System.Numerics;
using Brackwyn;
using DuoGates.Engine;
using DuoGates.Engine.Animation;
using DuoGates.Engine.Audio;
using DuoGates.Engine.Curves;
using DuoGates.Engine.Rendering;
using DuoGates.Engine.UI;
using DuoGates.Game.Events;
using DuoGates.Game.Feedback;
using DuoGates.Game.Progress;
using DuoGates.Game.Promo;
using DuoGates.Game.UI;
using static DuoGates.Game.Scene.UIParts;

namespace DuoGates.Game.Scene;

/// The mini-games: the fortune wheel screen with its reward window and decorations, and the offer
/// panel when promo.json names a link list, each opened from a round button in the start screen's
/// top-left row.
public static class MiniGameBuilder
{
    /// Coins on the wheel's sectors, in sector order (clockwise from the top).
    public static readonly int[] WheelAmounts = [10, 50, 20, 100, 25, 200, 75, 500];

    /// Where the wheel turns, in canvas pixels.
    public static readonly Vector2 WheelCentre = new(270f, 500f);

    private const float Width = 540f;
    private const float Height = 960f;
    private const float ItemRadius = 128f;

    // Titles sit below the close button's corner, between it and the wheel's pointer.
    private static readonly Box TitleBox = new(0f, 296f, 420f, 64f);
    private const int TitleChild = 1;

    private static readonly Color Dim = new(0.05f, 0.04f, 0.1f, 0.78f);
    private static readonly Color LanternOn = Color.FromBytes(255, 241, 160);
    private static readonly Color LanternOff = Color.FromBytes(255, 200, 90, 90);

    public static void Build(SceneContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var promo = ctx.Assets.Promo;
        var canvas = ctx.Canvas;

        var flow = ctx.Flow;
        var wheelScreen = Stretched(Rect(canvas, "Wheel Screen", new Box(Width / 2f, Height / 2f, Width, Height)));
        wheelScreen.AddComponent<UIGroup>().BlocksInput = true;
        wheelScreen.SetActive(false);
        var window = BuildRewardWindow(canvas);
        var wheel = BuildWheel(wheelScreen, window, out var wheelClose);

        // The wheel and the offers have their own close button where the settings button was.
        var wheelTitle = wheelScreen.GetChild(TitleChild);
        var wheelOnFlow = new Screen(ScreenNames.Wheel)
        {
            Shows = [wheelScreen, wheelTitle],
            Hides = ctx.StartControls,

            // The wheel's ticks follow the sound switch like every other sound.
            Entered = () => wheel.rotationSource.Volume = SoundManager.SoundEnabled ? 1f : 0f,
        };
        RoundButton(wheelClose, () => flow.Pop(wheelOnFlow)).IsCancel = true;

        // One title at a time: the window's backdrop is not quite opaque, and "LUCKY WHEEL" would show
        // through "YOU WON!" in the same place. The window shows itself (its group's alpha).
        var reward = new Screen(ScreenNames.Reward) { Hides = [wheelTitle] };
        window.onShown.AddListener(() => flow.Push(reward));
        window.onShown.AddListener(() => SoundBoard.Play(CueKind.WheelReward));
        window.Node.GetComponentInChildren<UIButton>()!.OnClick.AddListener(() => flow.Pop(reward));
        window.Node.GetComponentInChildren<UIButton>()!.OnClick.AddListener(() => SoundBoard.Play(CueKind.Claim));

        var extras = ctx.StartScreenExtras;
        var wheelButton = Image(extras, "Wheel Button", new Box(0f, 0f, 84f, 84f), MiniGameSprites.WheelButton, Color.White).Node;
        RoundButton(wheelButton, () => flow.Push(wheelOnFlow));

        // Without a link list every slot would be a grey placeholder that does nothing: no offer at all.
        if (promo.GameLinks.Length == 0)
        {
            return;
        }

        var offerPanel = BuildOfferPanel(canvas, promo, out var offerClose);
        var offers = new Screen(ScreenNames.Offers) { Shows = [offerPanel], Hides = ctx.StartControls };
        Button(offerClose, () => flow.Pop(offers)).IsCancel = true;
        var offerButton = Image(extras, "Offer Button", new Box(100f, 0f, 84f, 84f), MiniGameSprites.GiftButton, Color.White).Node;
        RoundButton(offerButton, () => flow.Push(offers));
    }

    /// Turning the root by an angle in [i x 45, (i + 1) x 45) brings item i under the pointer: item i
    /// sits (i + 0.5) x 45 degrees clockwise from the top, and a turn of a degrees carries it a degrees
    /// back towards the top.
    public static Vector2 ItemOffset(int index, int count)
    {
        var clockwise = (index + 0.5f) * 360f / count * MathUtil.Deg2Rad;
        return new Vector2(ItemRadius * MathF.Sin(clockwise), ItemRadius * MathF.Cos(clockwise));
    }

    private static FortuneWheel BuildWheel(Node screen, RewardWindow window, out Node close)
    {
        var wheel = screen.AddComponent<FortuneWheel>();
        wheel.rewardWindow = window;
        var tick = screen.AddComponent<AudioSource>();
        tick.Clip = GameSounds.Tick;
        tick.Category = SoundCategory.Interface;
        wheel.rotationSource = tick;

        Stretched(Image(screen, "Backdrop", new Box(0f, 0f, Width, Height), InterfaceSprites.Solid, Dim).Node);
        Text(screen, "Title", TitleBox, new Label(Texts.Of(TextId.LuckyWheel), 54f, InterfaceSprites.Gold));

        var centre = new Vector2(WheelCentre.X - (Width / 2f), WheelCentre.Y - (Height / 2f));
        Image(screen, "Rim", new Box(centre.X, centre.Y, 440f, 440f), MiniGameSprites.WheelRim, Color.White);
        wheel.lanterns = BuildLanterns(screen, centre);

        var root = Rect(screen, "Rotation Root", new Box(centre.X, centre.Y, 400f, 400f));
        wheel.rotationRoot = root;
        Image(root, "Face", new Box(0f, 0f, 400f, 400f), MiniGameSprites.WheelFace, Color.White);
        for (var i = 0; i < WheelAmounts.Length; i++)
        {
            wheel.items.Add(BuildItem(wheel, root, i));
        }

        Image(screen, "Hub", new Box(centre.X, centre.Y, 64f, 64f), InterfaceSprites.Disc, MiniGameSprites.Cream);
        Image(screen, "Pointer", new Box(centre.X, centre.Y + 212f, 52f, 66f), MiniGameSprites.Pointer, Color.White);

        // The reward visuals wait at the hub, shrunk to nothing, and grow out of it into the window.
        wheel.options.Add(new FortuneWheel.Option { Visuals = BuildRewardVisual(screen, "Reward Card Spare", centre) });
        wheel.options.Add(new FortuneWheel.Option { Visuals = BuildRewardVisual(screen, "Reward Card", centre) });

        var spin = Image(screen, "Spin Button", new Box(0f, -290f, 240f, 92f), InterfaceSprites.Panel(240, 92, 40), InterfaceSprites.Gold).Node;
        ButtonLabel(spin, "Spin Label", new Box(0f, 0f, 220f, 80f), new Label(Texts.Of(TextId.Spin), 50f, Color.White));
        Button(spin, wheel.Spin).IsDefault = true;
        // Clear of the coin display above it.
        close = Image(screen, "Close", new Box(215f, 372f, 72f, 72f), InterfaceSprites.Close, Color.White).Node;

        for (var i = 0; i < window.immgs.Length; i++)
        {
            window.immgs[i] = wheel.items[i].Image.Sprite!;
        }

        return wheel;
    }

    private static FortuneWheel.WheelItem BuildItem(FortuneWheel wheel, Node root, int index)
    {
        var amount = WheelAmounts[index];
        var amountText = amount.ToString(CultureInfo.InvariantCulture);
        var offset = ItemOffset(index, WheelAmounts.Length);
        var node = Rect(root, "Item " + amountText, new Box(offset.X, offset.Y, 100f, 110f));

        // Upright at the top of the wheel: the picture points outwards wherever the item sits.
        node.LocalRotation = MathUtil.Euler(0f, 0f, -(index + 0.5f) * 360f / WheelAmounts.Length);
        Image(node, "Glow", new Box(0f, 0f, 110f, 110f), InterfaceSprites.Ring, Color.White.WithAlpha(0f));
        var picture = Image(node, "Picture", new Box(0f, 18f, 66f, 66f), MiniGameSprites.CoinPile(Pile(amount)), Color.White);
        var label = Text(node, "Amount", new Box(0f, -30f, 96f, 34f), new Label(amountText, 30f, Color.White));

        var item = new FortuneWheel.WheelItem
        {
            id = "coins" + amountText,
            image = picture,
            text = label,
            appearFX = node.AddComponent<Animator>(),
            rewardCH = amountText + " coins",
        };
        item.appearFX.Controller = ItemHighlight;
        item.OnChoosen.AddListener(() =>
        {
            wheel.onChossen(index);
            MoneySystem.Instance.AddPoint(amount);
            UIController.Instance.SetCoinText(MoneySystem.TotalPoints);
        });
        return item;
    }

    private static Animator BuildLanterns(Node screen, Vector2 centre)
    {
        var ring = Rect(screen, "Lanterns", new Box(centre.X, centre.Y, 440f, 440f));
        const int count = 16;
        for (var i = 0; i < count; i++)
        {
            var a = i * MathF.Tau / count;
            Image(ring, "Lantern " + i.ToString(CultureInfo.InvariantCulture), new Box(211f * MathF.Sin(a), 211f * MathF.Cos(a), 22f, 22f), MiniGameSprites.Lantern, LanternOff);
        }

        var animator = ring.AddComponent<Animator>();
        animator.Controller = LanternLights;
        return animator;
    }

    private static Node BuildRewardVisual(Node parent, string name, Vector2 at)
    {
        // Children in this order: the window puts the picture on child 3 and the amount on child 5.
        var card = Rect(parent, name, new Box(at.X, at.Y, 280f, 320f));
        Image(card, "Card", new Box(0f, 0f, 280f, 320f), InterfaceSprites.Panel(280, 320, 40), MiniGameSprites.Cream);
        Image(card, "Glow", new Box(0f, 30f, 220f, 220f), InterfaceSprites.Disc, InterfaceSprites.Gold.WithAlpha(0.35f));
        Image(card, "Frame", new Box(0f, 30f, 200f, 200f), InterfaceSprites.Ring, InterfaceSprites.GoldDark);
        Image(card, "Picture", new Box(0f, 30f, 150f, 150f), MiniGameSprites.CoinPile(1), Color.White);
        Image(card, "Ribbon", new Box(0f, -110f, 300f, 72f), MiniGameSprites.Ribbon, Color.White);
        Text(card, "Amount", new Box(0f, -108f, 240f, 56f), new Label("", 44f, Color.White));
        card.AddComponent<Animator>().Controller = RewardBounce;
        card.LocalScale = Vector3.Zero;
        card.SetActive(false);
        return card;
    }

    private static RewardWindow BuildRewardWindow(Node canvas)
    {
        // Its one button is the claim button.
        var node = Stretched(Rect(canvas, "Reward Window", new Box(Width / 2f, Height / 2f, Width, Height)));
        var window = node.AddComponent<RewardWindow>();
        window.immgs = new Sprite[WheelAmounts.Length];
        window.group = node.AddComponent<UIGroup>();
        window.group.Alpha = 0f;
        window.group.BlocksInput = false;
        // Denser than the wheel's: the wheel's title lies right under "YOU WON!" and must not show through.
        Stretched(Image(node, "Backdrop", new Box(0f, 0f, Width, Height), InterfaceSprites.Solid, Dim.WithAlpha(0.93f)).Node);

        var shine = Rect(node, "Shine", new Box(0f, 40f, 460f, 460f));
        window.shineGroup = shine.AddComponent<UIGroup>();
        window.shineGroup.Alpha = 0f;
        window.shineGroup.BlocksInput = false;
        var effects = Rect(shine, "Effects", new Box(0f, 0f, 460f, 460f));
        var rays = Image(effects, "Rays", new Box(0f, 0f, 460f, 460f), InterfaceSprites.Rays, InterfaceSprites.Gold.WithAlpha(0.8f)).Node;
        rays.AddComponent<Rotator>().rotationSpeed = 24f;
        BuildSmoke(effects);
        BuildSparkles(effects);
        effects.SetActive(false);

        window.rewardTargetPosition = Rect(node, "Reward Target", new Box(0f, 40f, 280f, 320f));
        Text(node, "Title", TitleBox, new Label(Texts.Of(TextId.YouWon), 60f, InterfaceSprites.Gold));
        var claim = Image(node, "Claim Button", new Box(0f, -290f, 260f, 92f), InterfaceSprites.Panel(260, 92, 40), InterfaceSprites.Good).Node;
        ButtonLabel(claim, "Claim Label", new Box(0f, 0f, 240f, 80f), new Label(Texts.Of(TextId.Claim), 50f, Color.White));

        // The rays, smoke and sparkles run only while a reward is on show: they start as it lands.
        window.onShown.AddListener(() => effects.SetActive(false));
        window.onRewardAnimation.AddListener(() => effects.SetActive(true));
        var claimButton = Button(claim, () =>
        {
            window.Hide();
            effects.SetActive(false);
        });
        claimButton.IsDefault = true;
        claimButton.IsCancel = true;
        return window;
    }

    private static void BuildSmoke(Node effects)
    {
        var host = Rect(effects, "Smoke", new Box(0f, -200f, 300f, 200f));
        var prototype = Image(host, "Puff", new Box(0f, 0f, 60f, 60f), MiniGameSprites.Puff, Color.White).Node;
        prototype.SetActive(false);
        var smoke = host.AddComponent<Smoke>();
        smoke.smokeParticlesCount = 6;
        smoke.smokePrototype = prototype;
        smoke.minHeight = 80f;
        smoke.maxHeight = 180f;
        smoke.minSize = 50f;
        smoke.maxSize = 90f;
        smoke.minSpeed = 0.35f;
        smoke.maxSpeed = 0.7f;
        smoke.spawnShift = 90f;
        smoke.colorOverRatio = new Gradient(
            [new GradientColorKey(0f, Color.White), new GradientColorKey(1f, MiniGameSprites.Cream)],
            [new GradientAlphaKey(0f, 0f), new GradientAlphaKey(0.25f, 0.8f), new GradientAlphaKey(1f, 0f)]);
        smoke.sizeOverRatio = new Curve(new CurveKey(0f, 0.5f), new CurveKey(1f, 1.6f));
    }

    private static void BuildSparkles(Node effects)
    {
        // Each clone circles the centre at the same pace; spawned a second apart they spread round it.
        var host = Rect(effects, "Sparkles", new Box(0f, 0f, 460f, 460f));
        var orbit = Rect(host, "Sparkle Orbit", new Box(0f, 0f, 10f, 10f));
        orbit.AddComponent<Rotator>().rotationSpeed = 45f;
        var sparkle = Image(orbit, "Sparkle", new Box(0f, 200f, 30f, 30f), MiniGameSprites.Sparkle, Color.White).Node;
        sparkle.AddComponent<Animator>().Controller = Twinkle;
        orbit.SetActive(false);
        var spawner = host.AddComponent<Spawner>();
        spawner.spawnPrototype = orbit;
        spawner.spawnCount = 8;
        spawner.spawnDelay = 1f;
    }

    private static Node BuildOfferPanel(Node canvas, PromoAsset promo, out Node close)
    {
        var panel = Stretched(Rect(canvas, "Offer Panel", new Box(Width / 2f, Height / 2f, Width, Height)));
        panel.AddComponent<UIGroup>().BlocksInput = true;
        panel.SetActive(false);
        Stretched(Image(panel, "Backdrop", new Box(0f, 0f, Width, Height), InterfaceSprites.Solid, Dim).Node);
        var card = Image(panel, "Card", new Box(0f, 0f, 480f, 760f), InterfaceSprites.OfferCard, MiniGameSprites.Cream).Node;
        Text(card, "Title", new Box(0f, 320f, 400f, 64f), new Label(Texts.Of(TextId.MoreGames), 50f, InterfaceSprites.Ink));

        var offer = panel.AddComponent<Trevolan_Offer>();
        offer.gameLinks = promo.GameLinks;
        offer.ImagesURL = [.. promo.ImagesUrl];
        var slots = promo.SlotCount;
        offer.targetTextures = new Texture[slots];
        offer.slotImages = new UIImage[slots];
        // The slots share the card between the title and the buttons: each a white card on a soft shadow,
        // its banner inset, marked as an advertisement and saying what a click does.
        var pitch = 540f / slots;
        var cardHeight = pitch - 16f;
        var bannerWidth = 404f;
        var bannerHeight = cardHeight - 24f;
        for (var i = 0; i < slots; i++)
        {
            var slot = i;
            var number = (i + 1).ToString(CultureInfo.InvariantCulture);
            offer.targetTextures[i] = Trevolan_Offer.MakePlaceholder();
            var y = 270f - (pitch * (i + 0.5f));
            var cardSprite = InterfaceSprites.Panel(428, (int)cardHeight, 22);
            Image(card, "Slot " + number + " Shadow", new Box(0f, y - 5f, 428f, cardHeight), cardSprite, InterfaceSprites.Ink.WithAlpha(0.14f));
            Image(card, "Slot " + number + " Card", new Box(0f, y, 428f, cardHeight), cardSprite, Color.White);
            var image = Image(card, "Slot " + number, new Box(0f, y, bannerWidth, bannerHeight), InterfaceSprites.Solid, Color.White);
            image.Texture = offer.targetTextures[i];
            offer.slotImages[i] = image;

            var tag = Image(image.Node, "Tag", new Box((-bannerWidth / 2f) + 34f, (bannerHeight / 2f) - 20f, 52f, 28f), InterfaceSprites.Panel(52, 28, 14), InterfaceSprites.Ink.WithAlpha(0.6f)).Node;
            tag.AddComponent<UIGroup>().BlocksInput = false;
            Text(tag, "Tag Label", new Box(0f, 0f, 52f, 28f), new Label(Texts.Of(TextId.Ad), 20f, Color.White));
            var play = Image(image.Node, "Play", new Box((bannerWidth / 2f) - 64f, (-bannerHeight / 2f) + 28f, 108f, 42f), InterfaceSprites.Panel(108, 42, 21), InterfaceSprites.Good).Node;
            play.AddComponent<UIGroup>().BlocksInput = false;
            Text(play, "Play Label", new Box(0f, 0f, 108f, 42f), new Label(Texts.Of(TextId.Play), 26f, Color.White));
            Button(image.Node, () => offer.LoadAd(slot));
        }

        var reload = Image(card, "Reload", new Box(-110f, -320f, 200f, 76f), InterfaceSprites.Panel(200, 76, 34), InterfaceSprites.Gold).Node;
        ButtonLabel(reload, "Reload Label", new Box(0f, 0f, 190f, 64f), new Label(Texts.Of(TextId.Reload), 38f, Color.White));
        Button(reload, offer.Reload);
        close = Image(card, "Close", new Box(110f, -320f, 200f, 76f), InterfaceSprites.Panel(200, 76, 34), InterfaceSprites.Bad).Node;
        ButtonLabel(close, "Close Label", new Box(0f, 0f, 190f, 64f), new Label(Texts.Of(TextId.Close), 38f, Color.White));
        return panel;
    }

    // Inside a screen that blocks input every rectangle takes clicks: the label on a button stays out
    // of the search, so a tap on the text reaches the button under it.
    private static void ButtonLabel(Node button, string name, Box box, Label look)
    {
        var label = Text(button, name, box, look);
        label.Node.AddComponent<UIGroup>().BlocksInput = false;
    }

    private static int Pile(int amount) => amount switch
    {
        <= 20 => 1,
        <= 75 => 2,
        <= 200 => 3,
        _ => 4,
    };

    // Animation controllers are shared descriptions; each animator keeps its own time. A clip reaches the
    // parts it moves from the node it animates (by child index), so it stays right on clones of that node.
    private static AnimatorController ItemHighlight { get; } = MakeItemHighlight();

    private static AnimatorController LanternLights { get; } = MakeLanternLights();

    private static AnimatorController RewardBounce { get; } = MakeRewardBounce();

    private static AnimatorController Twinkle { get; } = MakeTwinkle();

    private static AnimatorController MakeItemHighlight()
    {
        var controller = new AnimatorController();
        controller.AddState("Idle", new AnimationClip("item idle", 0.1f, loop: false, (node, _) => SetGlow(node, 0f, 1f)));
        controller.AddState("Highlight appear", new AnimationClip("item highlight", 0.4f, loop: false, (node, t) =>
        {
            var k = t / 0.4f;
            SetGlow(node, MathF.Sin(k * MathF.PI), 0.7f + (0.5f * k));
        }));
        return controller;
    }

    private static void SetGlow(Node item, float alpha, float scale)
    {
        var glow = item.GetChild(0);
        glow.LocalScale = new Vector3(scale, scale, 1f);
        var image = glow.GetComponent<UIImage>();
        if (image is not null)
        {
            image.Color = InterfaceSprites.Gold.WithAlpha(alpha);
        }
    }

    private static AnimatorController MakeLanternLights()
    {
        var controller = new AnimatorController();

        // Idle: every other light, swapping twice a second. Win: all of them flashing together.
        controller.AddState("Idle", new AnimationClip("lanterns idle", 1f, loop: true, (ring, t) => Light(ring, t < 0.5f ? 0 : 1, everyOther: true)));
        controller.AddState("Win", new AnimationClip("lanterns win", 0.3f, loop: true, (ring, t) => Light(ring, t < 0.15f ? 0 : 1, everyOther: false)));
        return controller;
    }

    private static void Light(Node ring, int phase, bool everyOther)
    {
        for (var i = 0; i < ring.ChildCount; i++)
        {
            var on = everyOther ? (i + phase) % 2 == 0 : phase == 0;
            var image = ring.GetChild(i).GetComponent<UIImage>();
            if (image is not null)
            {
                image.Color = on ? LanternOn : LanternOff;
            }
        }
    }

    private static AnimatorController MakeRewardBounce()
    {
        var controller = new AnimatorController();
        controller.AddState("Idle", new AnimationClip("reward idle", 0.1f, loop: false, (card, _) => SetPictureScale(card, 1f)));
        controller.AddState("Get reward", new AnimationClip("reward get", 0.45f, loop: false, (card, t) =>
            SetPictureScale(card, 1f + (0.3f * MathF.Sin(t / 0.45f * MathF.PI)))));
        return controller;
    }

    private static void SetPictureScale(Node card, float scale) =>
        card.GetChild(3).LocalScale = new Vector3(scale, scale, 1f);

    private static AnimatorController MakeTwinkle()
    {
        var controller = new AnimatorController();
        controller.AddState("Twinkle", new AnimationClip("twinkle", 0.8f, loop: true, (sparkle, t) =>
        {
            var s = 0.6f + (0.5f * MathF.Sin(t / 0.8f * MathF.Tau));
            sparkle.LocalScale = new Vector3(s, s, 1f);
        }));
        return controller;
    }
}
