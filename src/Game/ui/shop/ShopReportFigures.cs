using Tovrin.Common;
using Tovrin.Profile;
using Tovrin.Run;

namespace Tovrin.UI.Shop;

/// <summary>What the shops changed, as the run saw it: the runner and outfit it started with, the board it rides and the jetpack's time.</summary>
public static class ShopReportFigures
{
    public static void AddTo(RunReport report, Game game)
    {
        report.Set("runCharacter", game.startCharacterName);
        report.Set("runCharacterTheme", game.startCharacterTheme);
        report.Set("runBoard", PlayerInfo.Instance.currentHelmet);
        report.Set("runBoardTheme", BoardOffers.Boards.FirstOrDefault(b => BoardOffers.IsEquipped(b)) is var board && board != default ? BoardOffers.EquippedTheme(board) : 0);
        report.Set("runJetpackSeconds", game.Profile.PowerupDurations.TryGetValue(PropType.flypack, out var seconds) ? seconds : 0f);
        report.Set("upgradeTiers", PlayerInfo.Instance.upgradeTiers.ToDictionary(p => p.Key, p => (object?)p.Value));
    }
}
