namespace Tovrin.Audio;

/// <summary>
/// The pitch of the next coin blip: each coin within <see cref="ChainGap"/> of the last climbs one step,
/// a longer gap starts again at the bottom. The blip is two notes a fourth apart (E and A); every step
/// moves both onto another pair of the pentatonic scale (D–G, E–A, G–C, A–D and an octave up), so a
/// chain of coins plays a tune that fits the music.
/// </summary>
internal sealed class CoinChain
{
    public const float ChainGap = 0.35f;

    // Semitones from the clip's own notes.
    private static readonly int[] Steps = { -2, 0, 3, 5, 10, 12, 15, 17 };
    private float _last = float.NegativeInfinity;
    private int _step;

    public float Next(float now)
    {
        _step = now - _last <= ChainGap ? Math.Min(_step + 1, Steps.Length - 1) : 0;
        _last = now;
        return MathF.Pow(2f, Steps[_step] / 12f);
    }
}
