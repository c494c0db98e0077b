namespace Tovrin.Audio;

/// <summary>
/// The names of the game's clips: what <see cref="SoundManager.PlaySound"/> takes, what
/// <c>--export-sounds</c> writes (one WAV per name) and what the desktop device loads.
/// </summary>
public static class SoundNames
{
    // Pickups
    public const string Coin = "coin";
    public const string PowerupPickup = "powerup_pickup";
    public const string Key = "key";
    public const string MysteryBox = "mystery_box";
    public const string Letter = "letter";

    // The runner
    public const string Jump = "jump";
    public const string Roll = "roll";
    public const string DodgeLeft = "dodge_left";
    public const string DodgeRight = "dodge_right";
    public const string Land = "land";
    public const string StumbleGirl = "stumble_girl";
    public const string StumbleMan = "stumble_man";
    public const string StumbleBushGirl = "stumble_bush_girl";
    public const string StumbleBushMan = "stumble_bush_man";
    public const string StumbleSideGirl = "stumble_side_girl";
    public const string StumbleSideMan = "stumble_side_man";
    public const string Crash = "crash";
    public const string DieGirl = "die_girl";
    public const string Die = "die";

    // Power-ups and boards
    public const string Powerup = "powerup";
    public const string Powerdown = "powerdown";
    public const string TurboHeadstart = "turbo_headstart";
    public const string BoardStart = "board_start";
    public const string BoardCrash = "board_crash";
    public const string BoardPowerdown = "board_powerdown";
    public const string ShieldBurst = "shield_burst";
    public const string TramcarExit = "tramcar_exit";

    // Screens and counting
    public const string ScoreTick = "score_tick";
    public const string Click = "click";
    public const string Popup = "popup";

    // Jingles
    public const string StartJingle = "jingle_start";
    public const string ReviveJingle = "jingle_revive";
    public const string UnlockJingle = "jingle_unlock";
    public const string ChestShowJingle = "jingle_chest_show";
    public const string ChestOpenJingle = "jingle_chest_open";

    // Loops
    public const string JetpackHum = "hum_jetpack";
    public const string MagnetHum = "hum_magnet";
    public const string ShieldHum = "hum_shield";
    public const string TramcarRumble = "hum_tramcar";
    public const string TrainPass = "train_pass";

    // Music: the run loop, and the same loop through the low-pass for the menu.
    public const string Music = "music";
    public const string MusicMuffled = "music_muffled";
}
