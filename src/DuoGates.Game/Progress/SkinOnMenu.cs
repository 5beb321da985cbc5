using DuoGates.Engine;
using DuoGates.Game.Core;

namespace DuoGates.Game.Progress;

/// One skin button of the skin menu. Its start hook puts a worn skin back on at every scene load.
public sealed class SkinOnMenu : Component
{
    [EditorField] public string nameOfSkin = string.Empty;
    private ISkin? _skinEnabler;
    [EditorField] public Node? skinSelectedTick;
    [EditorField] public Node? parentObj;

    protected override void OnStart()
    {
        _skinEnabler = GetComponent<ISkin>();
        if (!SkinSystem.Instance.IsSkinUnlocked(nameOfSkin))
        {
            parentObj?.SetActive(false);
        }

        // Independent of availability: a skin stored as worn is worn.
        if (Platform.Store.GetInt(StoreKeys.Skin(nameOfSkin)) == 1)
        {
            skinSelectedTick?.SetActive(true);
            _skinEnabler?.EnableSkin();
        }
    }

    public void Clicked()
    {
        if (Platform.Store.GetInt(StoreKeys.Skin(nameOfSkin)) == 1)
        {
            Platform.Store.SetInt(StoreKeys.Skin(nameOfSkin), 0);
            skinSelectedTick?.SetActive(false);
            _skinEnabler?.DisableSkin();
        }
        else
        {
            Platform.Store.SetInt(StoreKeys.Skin(nameOfSkin), 1);
            skinSelectedTick?.SetActive(true);
            _skinEnabler?.EnableSkin();
        }
    }
}
