/*
 * Covers skins from three sides: which ones a score total makes available, what a tap on a menu
 * button changes, and how worn pieces show in the full game scene. Build makes a small hand-wired
 * world and fills the instance fields, so a test must call it before reading them. The store links
 * the parts: a skin's name is its key, 1 means worn, and the "Score" total is held against the
 * prices. The last two tests use GameWorld instead, with a store filled before the scene loads.
 */
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Rendering;
using DuoGates.Game.Progress;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.Progress;

public sealed class SkinTests
{
    /// <summary>
    /// Kept as fixed instances because the tests compare pictures by reference; their pixels do not
    /// matter.
    /// </summary>
    private static readonly Sprite[] Pictures = [Picture("a"), Picture("b"), Picture("c")];

    private SkinSystem _skins = null!;
    private SkinOnMenu _button = null!;
    private Node _tick = null!;
    private Node _hat = null!;
    private MeshRenderer _shirt = null!;
    private SkinUnlockByPainting _painting = null!;

    private static Sprite Picture(string name) => new(name, new PixelCanvas(2, 2).ToTexture());

    /// Prices 50, 100, 200 ("a", "b", "c"); one menu button for `wearing`, which shows a hat; and a painting
    /// skin for a red shirt on a node of its own.
    private InterfaceFixture Build(string wearing = "a", Action<DuoGates.Engine.Services.ISettingsStore>? before = null)
    {
        return new InterfaceFixture((world, canvas) =>
        {
            // Runs before any skin component exists, so values stored here are already in place
            // when the components load.
            before?.Invoke(world.Services.Store);
            _skins = world.CreateNode("skins").AddComponent<SkinSystem>();
            // The three lists are parallel: index i gives the key, price and picture of one skin.
            _skins.keysOfSkins.AddRange(["a", "b", "c"]);
            _skins.priceOfSkins.AddRange([50, 100, 200]);
            _skins.skinImages.AddRange(Pictures);

            _hat = world.CreateNode("hat");
            // Hat and tick start hidden, so finding them active shows that the skin was put on.
            _hat.SetActive(false);
            var shirt = world.CreateNode("shirt");
            _shirt = shirt.AddComponent<MeshRenderer>();
            // Red differs from both the painting's blue and the white left after it, so the three
            // states can be told apart.
            _shirt.Material = new Material("shirt", Color.Red, Material.LegacyColorProperty);

            var node = InterfaceFixture.Rect(world, canvas, "button", new Vector3(100, 100, 0), new Vector2(50, 50));
            _tick = world.CreateNode("tick", node);
            _tick.SetActive(false);
            _button = node.AddComponent<SkinOnMenu>();
            _button.nameOfSkin = wearing;
            _button.skinSelectedTick = _tick;
            _button.parentObj = node;
            // Sits on the button's own node and holds the hat, which is how a tap on the button
            // comes to show or hide it.
            node.AddComponent<SkinUnlockerByEnablingObj>().skin.Add(_hat);
            // The painter has a node of its own, so button taps leave the shirt alone and the
            // painting test calls it directly.
            _painting = world.CreateNode("painter").AddComponent<SkinUnlockByPainting>();
            _painting.parentNodesOfMeshRenderers.Add(shirt);
            _painting.skinColor = Color.Blue;
        });
    }

    /// <summary>
    /// Prices are 50, 100 and 200. A skin is available only when the score is above its price, and
    /// the next skin is the first priced above the score. At 100, "b" is therefore still
    /// unavailable while the next index is already 2. At 200 no price is higher, so the index is
    /// -1, yet a new skin is reported until the score reaches 201.
    /// </summary>
    [Theory]
    [InlineData(100, new[] { true, false, false }, 2, true)]
    [InlineData(200, new[] { true, true, false }, -1, true)]
    [InlineData(201, new[] { true, true, true }, -1, false)]
    public void Availability_and_the_next_skin_follow_the_score_total(int score, bool[] available, int next, bool anyNew)
    {
        using var f = Build();
        // Written after the build, which works because the queries below read the total when they
        // are called, not at load.
        f.Services.Store.SetInt("Score", score);

        Assert.Equal(available, new[] { "a", "b", "c" }.Select(_skins.IsSkinUnlocked).ToArray());
        Assert.Equal(next, _skins.CurrentSkinIndex());
        Assert.Same(next < 0 ? null : Pictures[next], _skins.CurrentSkinImage());
        Assert.Equal(anyNew, _skins.IsThereAnyNewSkin());
    }

    [Fact]
    public void Unknown_names_and_an_empty_table_fail_plainly()
    {
        using var f = Build();

        // A name missing from the table throws instead of reading as a locked skin.
        Assert.Throws<ArgumentOutOfRangeException>(() => _skins.IsSkinUnlocked("nope"));

        // Fewer pictures than prices: the next skin has no picture to show, which is not an error.
        f.Services.Store.SetInt("Score", 100);
        // With a score of 100 the next index is 2, so this takes away exactly the picture that
        // would be shown.
        _skins.skinImages.RemoveAt(2);
        Assert.Null(_skins.CurrentSkinImage());
        _skins.priceOfSkins.Clear();
        Assert.Throws<InvalidOperationException>(() => _skins.IsThereAnyNewSkin());
    }

    /// <summary>
    /// Only 1 counts as worn. A stored 2 reads as not worn, so the first tap writes 1 and the
    /// second writes 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Tapping_a_skin_not_worn_puts_it_on_and_a_second_tap_takes_it_off(int stored)
    {
        using var f = Build(before: store => store.SetInt("a", stored));
        var store = f.Services.Store;
        Assert.False(_tick.ActiveSelf);

        _button.Clicked();
        Assert.Equal(1, store.GetInt("a"));
        Assert.True(_tick.ActiveSelf);
        Assert.True(_hat.ActiveSelf);
        Assert.True(_skins.IsSkinEnabled("a"));

        _button.Clicked();
        Assert.Equal(0, store.GetInt("a"));
        Assert.False(_tick.ActiveSelf);
        Assert.False(_hat.ActiveSelf);
    }

    [Fact]
    public void A_skin_stored_as_worn_shows_its_tick_at_load_and_one_tap_takes_it_off()
    {
        using var f = Build(before: store => store.SetInt("a", 1));
        Assert.True(_tick.ActiveSelf);
        Assert.True(_hat.ActiveSelf);

        _button.Clicked();

        Assert.Equal(0, f.Services.Store.GetInt("a"));
        Assert.False(_tick.ActiveSelf);
        Assert.False(_hat.ActiveSelf);
    }

    [Fact]
    public void Taking_a_painting_off_leaves_white_not_the_colour_from_before()
    {
        using var f = Build();

        _painting.EnableSkin();
        Assert.Equal(Color.Blue, _shirt.EffectiveColor);
        _painting.DisableSkin();

        // The shirt began red, so white shows that DisableSkin sets a fixed colour and does not
        // bring the earlier one back.
        Assert.Equal(Color.White, _shirt.EffectiveColor);
    }

    [Fact]
    public void A_worn_skin_that_is_not_available_is_put_on_at_load_with_its_button_hidden()
    {
        // A score of 60 is above the 50 of "a" but below the 100 of "b", so "b" is worn without
        // being available.
        using var f = Build(wearing: "b", before: store =>
        {
            store.SetInt("Score", 60);
            store.SetInt("b", 1);
        });

        Assert.False(_button.Node.ActiveSelf);
        // The tick is a child of the hidden button, so its own flag is checked; ActiveInHierarchy
        // would be false here.
        Assert.True(_tick.ActiveSelf);
        Assert.True(_hat.ActiveSelf);
    }

    [Fact]
    public void The_scene_puts_worn_skins_back_on_at_load_though_the_menu_starts_closed()
    {
        // Filled before GameWorld is built, because worn skins are put on while the scene loads.
        var store = new DuoGates.Engine.Services.MemorySettingsStore();
        store.SetInt("Score", 1000);
        store.SetInt("TopHat", 1);
        store.SetInt("Sunset", 1);
        using var g = new GameWorld(store: store);

        Assert.False(g.World.Find("Skin Menu").ActiveSelf);
        Assert.True(g.World.Find("Left character TopHat").ActiveSelf);
        Assert.True(g.World.Find("Right character TopHat").ActiveSelf);
        // HeroCape has no entry in the store, so this shows that the scene does not simply switch
        // on all pieces.
        Assert.False(g.World.Find("Left character HeroCape").ActiveSelf);
        var band = g.World.Find("Left character band").GetComponentInChildren<MeshRenderer>()!;
        Assert.Equal(Color.FromBytes(0xFF, 0x70, 0x43), band.EffectiveColor);
    }

    [Fact]
    public void Skin_pieces_follow_the_character_and_hide_with_it_in_ghost_mode()
    {
        var store = new DuoGates.Engine.Services.MemorySettingsStore();
        store.SetInt("TopHat", 1);
        using var g = new GameWorld(store: store);
        var character = g.World.Find("Left character").GetComponent<DuoGates.Game.Characters.CharController>()!;
        var head = g.World.Find("Left character").GetComponentsInChildren<DuoGates.Game.Characters.CharPart>()
            .Single(p => p.Node.Name == "Head").Node;
        var hat = g.World.Find("Left character TopHat");
        var band = g.World.Find("Left character band").GetComponentInChildren<MeshRenderer>()!;

        // Kept out of the character's tree, so the gate flash never repaints the pieces.
        Assert.False(IsUnder(hat, character.Node));
        g.StartLevel();
        g.Step(30);
        // The hat is not below the character, so sitting on the head after 30 frames means its
        // position is carried over as the character moves.
        Assert.True(Vector3.Distance(head.Position, hat.Position) < 1e-4f);
        Assert.True(hat.GetComponentInChildren<MeshRenderer>()!.Enabled);

        character.SetCharToGhostMode();
        // A frame is stepped before each check, which lets the pieces take over the character's
        // visibility in their update instead of at the call.
        g.Step();
        Assert.False(hat.GetComponentInChildren<MeshRenderer>()!.Enabled);
        Assert.False(band.Enabled);
        character.SetCharToVisibleMode();
        g.Step();
        Assert.True(band.Enabled);
    }

    /// <summary>
    /// Starts at the parent, so a node does not count as being under itself, and ends with false
    /// once the root's null parent is reached.
    /// </summary>
    private static bool IsUnder(Node node, Node ancestor)
    {
        for (var n = node.Parent; n is not null; n = n.Parent)
        {
            if (n == ancestor)
            {
                return true;
            }
        }

        return false;
    }
}
