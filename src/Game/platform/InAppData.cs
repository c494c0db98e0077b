using Tovrin.Text;

namespace Tovrin.Platform;

/// <summary>One offer of the shop. Nothing is bought with money: both offers are paid for by watching a video.</summary>
public sealed record InAppProfile
{
    public int amountOfCoins { get; init; }
    public int amountOfKeys { get; init; }
    public int amountOfHelmets { get; init; }
    public int amountOfHeadstarts { get; init; }
    public int amountOfScoreboosters { get; init; }
    public LanguageKey title { get; init; }
    public LanguageKey description { get; init; }
    public string iconName { get; init; } = "";
    public InAppData.DataType type { get; init; }
    public bool isDynamicId { get; init; }
    public bool isConsumable { get; init; }
    /// <summary>The price as the offer table gives it; never drawn (see <see cref="priceLabel"/>).</summary>
    public string price { get; init; } = "Buy";
    /// <summary>The price as the player reads it, from the string table.</summary>
    public LanguageKey priceLabel { get; init; } = LanguageKey.NULL;
    public bool validInApp { get; init; } = true;
}

/// <summary>The shop's offers by index.</summary>
public static class InAppData
{
    public enum DataType { None = 0, Coin = 1, Key = 2, Bundle = 3 }

    /// <summary>The price of an offer paid by a video, as the offer table writes it ("watch a video").</summary>
    public const string WatchVideoPrice = "观看视频";

    public const int CoinOfferIndex = 0;
    public const int KeyOfferIndex = 1;

    public static readonly IReadOnlyDictionary<int, InAppProfile> inAppData = new Dictionary<int, InAppProfile>
    {
        [CoinOfferIndex] = new()
        {
            amountOfCoins = 7500, title = LanguageKey.INAPP_DATA_STACK_OF_COINS, description = LanguageKey.INAPP_DATA_STACK_OF_COINS_DESCRIPTION,
            type = DataType.Coin, iconName = "jinbi", isConsumable = true, price = WatchVideoPrice, priceLabel = LanguageKey.INAPP_DATA_WATCH_VIDEO,
        },
        [KeyOfferIndex] = new()
        {
            amountOfKeys = 300, title = LanguageKey.INAPP_DATA_CRATE_OF_KEYS, description = LanguageKey.INAPP_DATA_CRATE_OF_KEYS_DESCRIPTION,
            type = DataType.Key, iconName = "diamond4", isConsumable = true, price = WatchVideoPrice, priceLabel = LanguageKey.INAPP_DATA_WATCH_VIDEO,
        },
    };
}
