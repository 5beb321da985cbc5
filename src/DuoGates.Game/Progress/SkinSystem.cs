using DuoGates.Engine;
using DuoGates.Engine.Rendering;
using DuoGates.Game.Core;

namespace DuoGates.Game.Progress;

/// The table of skins, by ascending price. A skin is available once the score total is above its price;
/// whether it is worn lives in the store under the skin's own name (1 = worn).
public sealed class SkinSystem : Component
{
    [EditorField] public List<string> keysOfSkins = [];
    [EditorField] public List<int> priceOfSkins = [];
    [EditorField] public List<Sprite?> skinImages = [];
    private Dictionary<string, int> skins = [];

    public static SkinSystem Instance { get; private set; } = null!;

    public IReadOnlyList<string> KeysOfSkins => keysOfSkins;

    public IReadOnlyList<int> PriceOfSkins => priceOfSkins;

    public IReadOnlyList<Sprite?> SkinImages => skinImages;

    public IReadOnlyDictionary<string, int> Skins => skins;

    private static int ScoreTotal => Platform.Store.GetInt(StoreKeys.Score);

    protected override void OnCreate()
    {
        Instance = this;
        skins = new Dictionary<string, int>(keysOfSkins.Count, StringComparer.Ordinal);
        for (var i = 0; i < keysOfSkins.Count; i++)
        {
            // Add, not the indexer: a name listed twice is a mistake in the skins asset and must surface.
            skins.Add(keysOfSkins[i], priceOfSkins[i]);
        }
    }

    /// Strictly above the price: a score equal to it is not enough.
    public bool IsSkinUnlocked(string skinName)
    {
        var index = keysOfSkins.IndexOf(skinName);
        if (index < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(skinName), skinName, "no skin of this name");
        }

        return priceOfSkins[index] < ScoreTotal;
    }

    public bool IsSkinEnabled(string skinName) => Platform.Store.GetInt(StoreKeys.Skin(skinName)) == 1;

    public void EnableSkin(string skinName) => Platform.Store.SetInt(StoreKeys.Skin(skinName), 1);

    public void DisableSkin(string skinName) => Platform.Store.SetInt(StoreKeys.Skin(skinName), 0);

    public bool IsThereAnyNewSkin()
    {
        if (priceOfSkins.Count == 0)
        {
            throw new InvalidOperationException("there are no skins");
        }

        return ScoreTotal <= priceOfSkins[^1];
    }

    /// Picture of the first skin priced above the score total; none when every price is reached.
    public Sprite? CurrentSkinImage()
    {
        // Scans the pictures, so a skin without one (a shorter list) is simply not shown.
        var score = ScoreTotal;
        for (var i = 0; i < skinImages.Count; i++)
        {
            if (priceOfSkins[i] > score)
            {
                return skinImages[i];
            }
        }

        return null;
    }

    public int CurrentSkinIndex()
    {
        var score = ScoreTotal;
        for (var i = 0; i < priceOfSkins.Count; i++)
        {
            if (priceOfSkins[i] > score)
            {
                return i;
            }
        }

        return -1;
    }
}
