using Tovrin.Engine;
using Tovrin.Engine.UI;

namespace Tovrin.UI.Meta;

/// <summary>The leaderboard's three medals: which a rank earns (1–3 gold, 4–10 silver, above 10 bronze) and their colours.</summary>
public enum MedalTier { None, Gold, Silver, Bronze }

public static class Medals
{
    public static readonly Color Gold = UIStyle.CoinGold;
    public static readonly Color Silver = UIStyle.Rgb(200, 208, 220);
    public static readonly Color Bronze = UIStyle.Rgb(214, 134, 72);

    /// <summary>The icon a row of the week's list carries; no medal for a row without a rank.</summary>
    public static MedalTier ForRank(int rank) => rank switch
    {
        <= 0 => MedalTier.None,
        <= 3 => MedalTier.Gold,
        <= 10 => MedalTier.Silver,
        _ => MedalTier.Bronze,
    };

    public static Color ColorOf(MedalTier tier) => tier switch
    {
        MedalTier.Gold => Gold,
        MedalTier.Silver => Silver,
        MedalTier.Bronze => Bronze,
        _ => UIStyle.SoftInk with { A = 0.3f },
    };

    /// <summary>A medal icon in its colour.</summary>
    public static UISprite Icon(UINode parent, MedalTier tier, UIRect frame, string name = "Medal") =>
        parent.Add(new UISprite(name, UIShape.Icon) { Icon = UIIcon.Medal, Color = ColorOf(tier), Frame = frame });
}
