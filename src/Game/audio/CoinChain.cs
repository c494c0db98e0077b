namespace Tovrin.Audio;

/// <summary>
/// The pitch of the next coin blip: each coin within <see cref="ChainGap"/> of the last climbs one step of
/// the pentatonic scale (up to an octave and a half), a longer gap starts again at the bottom.
/// </summary>
internal sealed class CoinChain
{
    public const float ChainGap = 0.35f;

    // Pentatonic steps above the clip's own note: 1, 9/8, 5/4, 3/2, 5/3, 2, 9/4, 5/2, 3.
    private static readonly float[] Steps = { 1f, 1.125f, 1.25f, 1.5f, 1.6667f, 2f, 2.25f, 2.5f, 3f };
    private float _last = float.NegativeInfinity;
    private int _step;

    public float Next(float now)
    {
        _step = now - _last <= ChainGap ? Math.Min(_step + 1, Steps.Length - 1) : 0;
        _last = now;
        // The clip sits high already; the chain starts a little below it so it can climb.
        return Steps[_step] * 0.75f;
    }
}
