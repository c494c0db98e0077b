/*
 * Follows the daily word from a signed answer to its payout, with a GameScene built first in each
 * test because the client, the reward table and PlayerInfo are reached through shared instances.
 * Signed builds an answer that Client.Accept checks before PlayerInfo receives the word.
 * PickedupLetter then marks positions in a bit mask, either called directly or through a laid
 * pickup's NotifyPickup. Marking the last position completes the word and pays the entry for the
 * current day from DailyWordRewards.Current, so a test that expects a payout loads that table
 * beforehand.
 */
using System.Security.Cryptography;
using System.Text;
using Tovrin.App;
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Profile;
using Tovrin.Progression;
using Tovrin.Tracks.Content;

namespace Tovrin.GameTests.Pickups;

/// <summary>The daily word in the game scene: answers the client refuses, the reward table, the letters on the track and the payout.</summary>
public sealed class DailyWordTests
{
    private const string Key = "QWER42TY";

    /// <summary>
    /// Builds a ten-field answer whose field 3 is the lowercase hex SHA-1 of the other fields, with
    /// the key and then the salt inserted between fields 2 and 4. The field order in the hash is
    /// part of the contract: a different order gives a digest that Accept refuses.
    /// </summary>
    private static string Signed(string word, string seconds, string salt = DailyQuestSettings.DefaultSalt)
    {
        var f = new[] { "20516", word, "1772668800", "", "0", "0", "0", "0", "0", seconds };
        f[3] = Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(
            f[0] + f[1] + f[2] + Key + salt + f[4] + f[5] + f[6] + f[7] + f[8] + f[9])));
        return string.Join(';', f);
    }

    /// <summary>
    /// A JSON array of strings, each holding a JSON object of its own, hence the double escaping.
    /// Indexes 0 to 4 give 250 coins, 500 coins, 3 keys, 1000 coins and one Super chest.
    /// </summary>
    private const string Table =
        "[\"{\\\"type\\\": \\\"Coins\\\", \\\"Amount\\\": 250}\", \"{\\\"type\\\": \\\"Coins\\\", \\\"Amount\\\": 500}\"," +
        " \"{\\\"type\\\": \\\"Keys\\\", \\\"Amount\\\": 3}\", \"{\\\"type\\\": \\\"Coins\\\", \\\"Amount\\\": 1000}\"," +
        " \"{\\\"type\\\": \\\"Chest\\\", \\\"Amount\\\": 1, \\\"mysteryBoxType\\\": \\\"Super\\\"}\"]";

    private static DailyWord Client => DailyWord.Current!;

    [Theory]
    [InlineData("RUN", "3600", true)]
    [InlineData("RUN", "3600\r\n", true)]                                  // a trailing line end is forgiven
    [InlineData("RUN", "-5", true)]                                        // an expired word is still a word
    [InlineData("RUN", "ten", false)]                                      // seconds not a number
    [InlineData("RUN", "3600.5", false)]
    [InlineData("RUN", "99999999999", false)]                             // beyond a 32-bit number
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZABCDEF", "60", true)]         // 32 letters fill the mask
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZABCDEFG", "60", false)]       // 33 do not
    [InlineData("R[N", "60", false)]                                       // colour markup in the word
    [InlineData("run", "60", false)]
    [InlineData("RÜN", "60", false)]
    public void A_signed_answer_is_taken_only_with_whole_seconds_and_a_word_of_up_to_32_letters_A_to_Z(string word, string seconds, bool accepted)
    {
        using var game = new GameScene(startRun: false);
        // The line end is added after signing, so the hash covers the bare 3600. Passing it
        // through Signed would put the line end inside the hashed text and test something else.
        var body = seconds.EndsWith('\n') ? Signed(word, "3600") + "\r\n" : Signed(word, seconds);

        Assert.Equal(accepted, Client.Accept(body, Key));

        // A refused answer must leave the stored word empty as well as return false.
        Assert.Equal(accepted ? word : "", PlayerInfo.Instance.dailyWord);
        Assert.Equal(accepted, !game.Log.Warnings.Any(w => w.StartsWith("The daily word's answer is ignored", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_answer_with_fewer_than_ten_fields_is_ignored()
    {
        using var game = new GameScene(startRun: false);
        // Dropping the tenth field removes the seconds but leaves the signature at index 3, so the
        // answer is one field short.
        var body = string.Join(';', Signed("RUN", "60").Split(';').Take(9));

        Assert.False(Client.Accept(body, Key));
        Assert.Equal("", PlayerInfo.Instance.dailyWord);
    }

    /// <summary>
    /// The day is an index clamped to the table: with five entries, day 7 reads index 4 and day -1
    /// reads index 0.
    /// </summary>
    [Theory]
    [InlineData(0, 250)]
    [InlineData(1, 500)]
    [InlineData(3, 1000)]
    [InlineData(4, 1)]
    [InlineData(7, 1)]       // days beyond the table repeat the last entry
    [InlineData(-1, 250)]
    public void The_reward_for_a_day_comes_from_its_entry_and_the_last_one_repeats(int day, int amount)
    {
        using var game = new GameScene(startRun: false);
        var table = new DailyWordRewards();
        Assert.True(table.Load(Table));

        Assert.Equal(5, table.REWARDS.Count);
        Assert.Equal(amount, table.GetRewardForDay(day).Amount);
        Assert.Equal(day >= 4 ? DailyWordRewardType.Chest : day == 2 ? DailyWordRewardType.Keys : DailyWordRewardType.Coins,
            table.GetRewardForDay(day).type);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"type\": \"Coins\"}")]
    [InlineData("not json")]
    public void A_missing_or_broken_table_keeps_the_table_as_it_was(string? text)
    {
        using var game = new GameScene(startRun: false);
        var table = new DailyWordRewards();
        Assert.True(table.Load(Table));

        // A failed Load returns false and must not clear the five entries loaded just before.
        Assert.False(table.Load(text));
        Assert.Equal(5, table.REWARDS.Count);
    }

    /// <summary>
    /// An unknown name falls back to Coins or the Normal box and is logged, while a missing name
    /// takes the same default silently. A number written as text, such as "1", counts as a bad name
    /// although enum parsing would normally accept it. An amount beyond 32 bits wraps: 4294967301
    /// is 2^32 + 5, so it becomes 5.
    /// </summary>
    [Theory]
    [InlineData("{\"type\": \"Gold\", \"Amount\": 9}", DailyWordRewardType.Coins, 9, Chest.Type.Normal, true)]
    [InlineData("{\"type\": \"Chest\", \"mysteryBoxType\": \"Huge\"}", DailyWordRewardType.Chest, 0, Chest.Type.Normal, true)]
    [InlineData("{\"type\": \"1\", \"Amount\": 2}", DailyWordRewardType.Coins, 2, Chest.Type.Normal, true)]
    [InlineData("{\"type\": \"Keys\", \"Amount\": 4294967301}", DailyWordRewardType.Keys, 5, Chest.Type.Normal, false)]
    [InlineData("{\"mysteryBoxType\": \"Mini\"}", DailyWordRewardType.Coins, 0, Chest.Type.Mini, false)]
    public void A_reward_entry_with_a_bad_name_logs_the_entry_and_takes_the_default(string text, DailyWordRewardType type, int amount,
        Chest.Type box, bool logged)
    {
        using var game = new GameScene(startRun: false);

        var reward = DailyWordReward.Parse(text);

        Assert.Equal(new DailyWordReward(type, amount, box), reward);
        Assert.Equal(logged, game.Log.Contains(text + "Parse Error."));
        // Writing the parsed reward back to JSON and reading it again must give an equal value,
        // defaults included.
        Assert.Equal(reward, DailyWordReward.Parse(DailyWordReward.ToJson(reward)));
    }

    [Fact]
    public void A_completed_word_on_an_empty_table_pays_nothing()
    {
        using var game = new GameScene(startRun: false);
        // An empty array is a valid table, so Load returns true; completing the word must then
        // cope with having no entry to pay.
        Assert.True(DailyWordRewards.Current.Load("[]"));
        var profile = PlayerInfo.Instance;
        var coins = profile.amountOfCoins;
        var keys = profile.amountOfKeys;
        profile.InitDailyWord("GO", 3600);

        profile.PickedupLetter('G');
        profile.PickedupLetter('O');

        Assert.True(profile.isDailyWordComplete());
        Assert.Equal((coins, keys, 0), (profile.amountOfCoins, profile.amountOfKeys, profile.pendingRewards.Count));
        Assert.Equal(1, Client.WordsCompleted);
    }

    [Theory]
    [InlineData('X')]      // not in the word
    [InlineData('U')]      // in the word, already taken
    public void Taking_a_letter_with_no_position_left_changes_nothing(char letter)
    {
        using var game = new GameScene(startRun: false);
        var profile = PlayerInfo.Instance;
        profile.InitDailyWord("RUN", 3600);
        profile.PickedupLetter('R');
        profile.PickedupLetter('U');
        var raised = 0;
        // Subscribed after R and U are taken, so the count covers only the letter under test.
        profile.OnPickedUpLetter += () => raised++;

        profile.PickedupLetter(letter);

        // Bit i stands for position i of the word: R sets bit 0 and U sets bit 1, giving 0b011 and
        // leaving N.
        Assert.Equal(0b011, profile.dailyWordUnlockedMask);
        Assert.Equal(0, raised);
        Assert.Equal('N', profile.GetNewDailyLetter());
    }

    private static DailyLetterPickup LaidLetter(GameScene game)
    {
        var o = new GameObject("letter", game.Scene);
        o.Transform.Position = new System.Numerics.Vector3(40f, 0f, 100_000f); // far from the runner's way
        var pickup = DailyLetterContent.Build(o);
        pickup.OnActivate();
        return pickup;
    }

    /// <summary>
    /// Reads the visible letter from the last character of the active object's name, and returns
    /// null when none is active. Null slots in Letters are skipped, and more than one active letter
    /// fails the test.
    /// </summary>
    private static char? Shown(DailyLetterPickup pickup)
    {
        var shown = pickup.Letters.Where(l => l is { ActiveSelf: true }).Select(l => l!).ToList();
        Assert.True(shown.Count <= 1);
        return shown.Count == 0 ? null : shown[0].Name[^1];
    }

    [Fact]
    public void Letters_on_the_track_show_the_next_missing_letter_and_all_switch_two_seconds_after_one_is_taken()
    {
        using var game = new GameScene(startRun: true);
        var empty = LaidLetter(game);
        Assert.Null(Shown(empty)); // no word yet: a letter pickup shows nothing
        Assert.False(empty.HasDailyLetter);

        PlayerInfo.Instance.InitDailyWord("RUN", 3600);
        var first = LaidLetter(game);
        var second = LaidLetter(game);
        // The pickup laid before the word existed shows R too, so a new word reaches letters
        // already on the track.
        Assert.Equal(('R', 'R', 'R'), (Shown(empty), Shown(first), Shown(second)));

        first.NotifyPickup(null);
        Assert.Null(Shown(first));
        Assert.Equal(0b001, PlayerInfo.Instance.dailyWordUnlockedMask);
        Assert.Equal(1, game.Stats.letterPickups);
        // The two steps straddle the delay: at 1.9 s the other pickup still shows R, and at 2.1 s
        // it has moved on to U.
        game.RunFor(1.9f);
        Assert.Equal('R', Shown(second));
        game.RunFor(0.2f);
        Assert.Equal('U', Shown(second));
        Assert.Null(Shown(first)); // taken: it stays hidden until its piece is laid again
    }

    [Fact]
    public void The_spawner_offers_letters_while_the_word_has_letters_and_time()
    {
        using var game = new GameScene(startRun: false);
        var profile = PlayerInfo.Instance;
        // The null character means there is no letter to offer, both before a word is set and
        // after it is complete.
        Assert.Equal('\0', Client.NewLetter);

        profile.InitDailyWord("GO", 3600);
        Assert.Equal('G', Client.NewLetter);
        Assert.True(Client.TimeLeft > TimeSpan.Zero);
        profile.PickedupLetter('G');
        profile.PickedupLetter('O');
        Assert.Equal('\0', Client.NewLetter);
    }

    [Fact]
    public void With_one_letter_left_taking_it_pays_the_days_reward_once_and_the_saved_profile_shows_it()
    {
        // With WordLettersLeft at 1, accepting RUN marks R and U at once, so only N remains to be
        // taken.
        using var game = new GameScene(startRun: true, options: new GameOptions { WordLettersLeft = 1 });
        Assert.True(DailyWordRewards.Current.Load(Table));
        var profile = PlayerInfo.Instance;
        var coins = profile.amountOfCoins;
        Assert.True(Client.Accept(Signed("RUN", "3600"), Key));
        Assert.Equal('N', profile.GetNewDailyLetter());

        var letter = LaidLetter(game);
        Assert.Equal('N', Shown(letter));
        letter.NotifyPickup(null);
        letter.NotifyPickup(null);             // a second touch is not a second letter
        profile.PickedupLetter('N');           // nor a letter with nothing left to mark

        Assert.True(profile.isDailyWordComplete());
        // The streak was still 0 when the word was completed, so the payout is entry 0 of the
        // table, 250 coins; the streak then becomes 1.
        Assert.Equal(coins + 250, profile.amountOfCoins);
        Assert.Equal(1, profile.dailyWordInRow);
        Assert.Equal(1, Client.WordsCompleted);
        game.RunFor(2.1f);
        Assert.Null(Shown(letter));

        // Saving must come before the reset: ResetInstance drops the profile in memory, and the
        // next read of Instance has to load what was written.
        profile.SaveIfDirty();
        PlayerInfo.ResetInstance();
        var saved = PlayerInfo.Instance;
        Assert.Equal(("RUN", true, coins + 250, 1), (saved.dailyWord, saved.isDailyWordComplete(), saved.amountOfCoins, saved.dailyWordInRow));
    }
}
