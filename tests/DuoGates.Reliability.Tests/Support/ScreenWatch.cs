/*
 * Records by name which game screens, and whether active play, a test run has come across. The run
 * calls AfterFrame with the current World; for a UIController it has not met yet, Find collects
 * the screen nodes through Add and FindByName, and AfterFrame then polls those cached nodes. Names
 * gather in Seen and outlive a change of UIController, while the node cache is rebuilt.
 */
using DuoGates.Engine;
using DuoGates.Game.Core;
using DuoGates.Game.Flow;
using DuoGates.Game.UI;

namespace DuoGates.Reliability.Tests.Support;

/// Notes which of the game's screens have been on show at the end of some frame.
public sealed class ScreenWatch
{
    public const string Playing = "playing";

    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private readonly List<(string Name, Node Node)> _screens = [];
    private UIController? _ui;

    public IReadOnlyCollection<string> Seen => _seen;

    public void AfterFrame(World world)
    {
        var ui = UIController.Instance;
        if (ui is null || ui.Node.IsDestroyed)
        {
            return;
        }

        // Nodes cached from a former UIController would no longer tell what is on show, so a
        // different instance triggers a new search.
        if (!ReferenceEquals(ui, _ui))
        {
            _ui = ui;
            Find(world);
        }

        foreach (var (name, node) in _screens)
        {
            if (node.ActiveInHierarchy)
            {
                _seen.Add(name);
            }
        }

        var game = GameController.Instance;
        if (game.gameStarted && !game.gameFailed && !game.GameFinishAnimationStartedFlag)
        {
            _seen.Add(Playing);
        }
    }

    private void Find(World world)
    {
        _screens.Clear();
        Add("start", _ui!.touchToStart);
        Add("settings", _ui.settingsMenu);
        Add("skins", _ui.skinSelectMenu);
        Add("death", _ui.deathScreen);
        Add("won", _ui.bossEndScreenContinue);
        Add("skin unlock", _ui.skinUnlockScreenParent);
        foreach (var name in new[] { "Wheel Screen", "Offer Panel" })
        {
            // The first match in root order wins. A name found under no root gets no entry, so it
            // cannot turn up in Seen.
            for (var i = 0; i < world.Roots.Count; i++)
            {
                if (FindByName(world.Roots[i], name) is { } found)
                {
                    _screens.Add((name, found));
                    break;
                }
            }
        }
    }

    private void Add(string name, UIElementController element) => _screens.Add((name, element.parentObj ?? element.Node));

    private static Node? FindByName(Node node, string name)
    {
        if (node.Name == name)
        {
            return node;
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            if (FindByName(node.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
