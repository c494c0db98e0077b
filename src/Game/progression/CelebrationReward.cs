using System.Globalization;
using System.Text;
using Tovrin.Common;
using Tovrin.Powerups;

namespace Tovrin.Progression;

public enum CelebrationRewardOrigin
{
    Notset = 0,
    Chest = 1,
    SuperChest = 2,
    CharacterUnlock = 3,
    HelmetUnlock = 4,
    NewHighScore = 5,
    ChestMini = 6,
}

public enum CelebrationRewardType
{
    _notset = 0,
    coins = 1,
    powerup = 2,
    /// <summary>Character tokens.</summary>
    symbol = 3,
    keys = 4,
    specialHelm = 5,
    character = 6,
    highscore = 7,
}

/// <summary>
/// A reward waiting in the profile to be shown and paid out: a mystery box's prize, an unlock, a new
/// best score. Text form (what the profile keeps): the ten fields in order, each followed by ",",
/// enumerations by member name, e.g. "Chest,coins,1000,tally,0,scuffer,None,_notset,63871,0,".
/// </summary>
public sealed class CelebrationReward
{
    public const int FieldCount = 10;

    public CelebrationRewardOrigin CelebrationRewardOrigin;
    public CelebrationRewardType rewardType;
    /// <summary>Coins, keys, tokens or power-ups.</summary>
    public int amount;
    public Characters.CharacterType characterType;
    public int characterThemeIndex;
    public Helmets.HelmType helmType = (Helmets.HelmType)1;
    public Helmet.HelmAbility helmPower;
    public PropType powerupType = PropType._notset;
    /// <summary>Identity in the queue; below 1 until the reward is queued.</summary>
    public long Uid;
    public int score;

    public void ResetToDefaultValues()
    {
        CelebrationRewardOrigin = CelebrationRewardOrigin.Notset;
        rewardType = CelebrationRewardType._notset;
        amount = 0;
        characterType = 0;
        characterThemeIndex = 0;
        helmType = (Helmets.HelmType)1;
        helmPower = 0;
        powerupType = PropType._notset;
        Uid = 0;
        score = 0;
    }

    public override string ToString()
    {
        var b = new StringBuilder();
        void Add(string field) => b.Append(field).Append(',');
        Add(CelebrationRewardOrigin.ToString());
        Add(rewardType.ToString());
        Add(amount.ToString(CultureInfo.InvariantCulture));
        Add(characterType.ToString());
        Add(characterThemeIndex.ToString(CultureInfo.InvariantCulture));
        Add(helmType.ToString());
        Add(helmPower.ToString());
        Add(powerupType.ToString());
        Add(Uid.ToString(CultureInfo.InvariantCulture));
        Add(score.ToString(CultureInfo.InvariantCulture));
        return b.ToString();
    }

    /// <summary>
    /// Reads the text form. Text with too few fields leaves every default; a field that does not read
    /// stops there (the fields read so far are kept) and gives false.
    /// </summary>
    public static bool TryParse(string? text, out CelebrationReward reward)
    {
        reward = new CelebrationReward();
        if (string.IsNullOrEmpty(text)) return false;
        var parts = text.Split(',');
        if (parts.Length <= FieldCount) return false;
        var r = reward;
        return EnumNames<CelebrationRewardOrigin>.TryParse(parts[0], out r.CelebrationRewardOrigin)
               && EnumNames<CelebrationRewardType>.TryParse(parts[1], out r.rewardType)
               && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out r.amount)
               && EnumNames<Characters.CharacterType>.TryParse(parts[3], out r.characterType)
               && int.TryParse(parts[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out r.characterThemeIndex)
               && EnumNames<Helmets.HelmType>.TryParse(parts[5], out r.helmType)
               && EnumNames<Helmet.HelmAbility>.TryParse(parts[6], out r.helmPower)
               && EnumNames<PropType>.TryParse(parts[7], out r.powerupType)
               && long.TryParse(parts[8], NumberStyles.Integer, CultureInfo.InvariantCulture, out r.Uid)
               && int.TryParse(parts[9], NumberStyles.Integer, CultureInfo.InvariantCulture, out r.score);
    }
}
