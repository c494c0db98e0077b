namespace Tovrin.Audio;

/// <summary>
/// How loud each effect plays and how far its pitch may wander. Tuned notes stay close to their pitch so
/// they keep to the music's scale; noises (whooshes, thuds) may wander more, so repeats never sound alike.
/// Anything not listed plays with the pool's defaults (volume 0.5–0.7, pitch 0.8–1.1).
/// </summary>
public static class SoundLevels
{
    private static readonly IReadOnlyDictionary<string, (float minVolume, float maxVolume, float minPitch, float maxPitch)> Table =
        new Dictionary<string, (float, float, float, float)>(StringComparer.Ordinal)
        {
            [SoundNames.Coin] = (0.45f, 0.5f, 1f, 1f),
            [SoundNames.PowerupPickup] = (0.7f, 0.8f, 1f, 1f),
            [SoundNames.Key] = (0.7f, 0.8f, 1f, 1f),
            [SoundNames.MysteryBox] = (0.7f, 0.8f, 1f, 1f),
            [SoundNames.Letter] = (0.6f, 0.7f, 1f, 1f),
            [SoundNames.Jump] = (0.45f, 0.55f, 0.95f, 1.05f),
            [SoundNames.Roll] = (0.5f, 0.6f, 0.9f, 1.1f),
            [SoundNames.DodgeLeft] = (0.4f, 0.5f, 0.9f, 1.1f),
            [SoundNames.DodgeRight] = (0.4f, 0.5f, 0.9f, 1.1f),
            [SoundNames.Land] = (0.35f, 0.45f, 0.9f, 1.1f),
            [SoundNames.Crash] = (0.75f, 0.85f, 0.95f, 1.05f),
            [SoundNames.DieGirl] = (0.65f, 0.75f, 1f, 1f),
            [SoundNames.Die] = (0.65f, 0.75f, 1f, 1f),
            [SoundNames.Powerup] = (0.7f, 0.8f, 1f, 1f),
            [SoundNames.Powerdown] = (0.7f, 0.8f, 1f, 1f),
            [SoundNames.TurboHeadstart] = (0.8f, 0.9f, 1f, 1f),
            [SoundNames.BoardStart] = (0.7f, 0.8f, 1f, 1f),
            [SoundNames.BoardCrash] = (0.9f, 1f, 1f, 1f),
            [SoundNames.BoardPowerdown] = (0.7f, 0.8f, 1f, 1f),
            [SoundNames.ShieldBurst] = (0.8f, 0.9f, 0.97f, 1.03f),
            [SoundNames.TramcarExit] = (0.6f, 0.7f, 1f, 1f),
            [SoundNames.ScoreTick] = (0.3f, 0.3f, 1f, 1f),
            [SoundNames.Click] = (0.5f, 0.5f, 1f, 1f),
            [SoundNames.Popup] = (0.5f, 0.5f, 1f, 1f),
        };

    public static (float minVolume, float maxVolume, float minPitch, float maxPitch) For(string name) =>
        Table.TryGetValue(name, out var levels) ? levels : (0.5f, 0.7f, 0.8f, 1.1f);
}
