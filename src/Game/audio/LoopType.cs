namespace Tovrin.Audio;

/// <summary>The manager's looping sounds and jingles, selected by <see cref="SoundManager.SetLoopState"/>.</summary>
public enum LoopType
{
    flypack = 0,
    magnet = 1,
    revive = 2,
    unlock = 3,
    start = 4,
    shield = 5,
    chestopen = 6,
    chestshow = 7,
    ingame = 8,
    tramcar = 9,
    none = 10,
}

/// <summary>What every loop and jingle of the manager does.</summary>
public interface SoundLoop
{
    void Play();
    void Stop();
}
