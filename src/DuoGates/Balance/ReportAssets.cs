using DuoGates.Game.Core;
using DuoGates.Game.Scene;

namespace DuoGates.Balance;

/// What the report reads of an assets folder besides play: the targets and the skins' prices.
public sealed record ReportAssets(BalanceTargets Targets, IReadOnlyList<SkinPrice> Skins)
{
    public static ReportAssets? Load(GameAssets game, TextWriter errors)
    {
        try
        {
            return new ReportAssets(BalanceTargets.Load(game.Directory), [.. game.Skins.Select(s => new SkinPrice(s.Name, s.Price))]);
        }
        catch (AssetException e)
        {
            errors.WriteLine("duogates: " + e.Message);
            return null;
        }
    }

    /// The compared folder's, checked as play checks its own; a bad one is one line naming the option.
    public static ReportAssets? LoadOther(string folder, TextWriter errors)
    {
        if (!Directory.Exists(folder))
        {
            errors.WriteLine($"duogates: --compare-assets-dir {folder}: no such folder");
            return null;
        }

        try
        {
            return Load(GameAssets.Load(folder), errors);
        }
        catch (AssetException e)
        {
            errors.WriteLine($"duogates: --compare-assets-dir {folder}: {e.Message}");
            return null;
        }
    }
}
