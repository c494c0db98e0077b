/*
 * Holds clip descriptions and a component that keeps a playback clock for one current clip at a
 * time. Play and CrossFade set the clip name and rewind the clock; Update then advances it, runs
 * down the fade and raises events. State is held by name and looked up in the dictionary on each
 * use, so a clip must be added before it can be started.
 */
namespace Tovrin.Engine;

/// <summary>A named clip with a real length, so that logic waiting on it waits the right time.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public float Speed { get; set; } = 1f;
    /// <summary>Normalized times (0..1) at which <see cref="Animation.OnClipEvent"/> fires with the clip's name.</summary>
    public List<float> EventTimes { get; } = new();
}

/// <summary>
/// Plays named clips. It keeps the current clip and its time; the host's figure drawing reads them to pose models.
/// </summary>
public sealed class Animation : Behaviour
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);

    public string? CurrentClip { get; private set; }
    public float CurrentTime { get; private set; }
    public string? PreviousClip { get; private set; }
    public float FadeLeft { get; private set; }
    public float FadeLength { get; private set; }

    public event Action<string>? OnClipEvent;

    /// <summary>
    /// A clip added under a name already in use replaces the old one, even while that name is
    /// playing.
    /// </summary>
    public void AddClip(AnimationClip clip) => _clips[clip.Name] = clip;
    public bool HasClip(string name) => _clips.ContainsKey(name);
    public AnimationClip? this[string name] => _clips.TryGetValue(name, out var c) ? c : null;

    public float GetLength(string name) => _clips.TryGetValue(name, out var c) ? c.Length : 0f;

    public void Play(string name)
    {
        if (!_clips.ContainsKey(name)) { Log.Warning("Animation clip not found: " + name); return; }
        PreviousClip = null;
        FadeLeft = 0;
        CurrentClip = name;
        CurrentTime = 0f;
    }

    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        if (!_clips.ContainsKey(name)) { Log.Warning("Animation clip not found: " + name); return; }
        // Only the outgoing name is kept, not its time, because CurrentTime restarts for the new
        // clip.
        PreviousClip = CurrentClip;
        FadeLength = FadeLeft = MathF.Max(fadeLength, 0f);
        CurrentClip = name;
        CurrentTime = 0f;
    }

    public void Stop() { CurrentClip = null; PreviousClip = null; }

    /// <summary>
    /// A finished non-looping clip still counts as playing until Stop, since Update leaves its name
    /// set.
    /// </summary>
    public bool IsPlaying(string name) => CurrentClip == name;
    public bool IsPlaying() => CurrentClip != null;

    /// <summary>0..1 through the current clip (wrapping for looping clips).</summary>
    public float NormalizedTime
    {
        get
        {
            if (CurrentClip == null || !_clips.TryGetValue(CurrentClip, out var c) || c.Length <= 0) return 0f;
            var t = CurrentTime / c.Length;
            return c.Loop ? t - MathF.Floor(t) : MathF.Min(t, 1f);
        }
    }

    protected internal override void Update()
    {
        if (CurrentClip == null || !_clips.TryGetValue(CurrentClip, out var clip)) return;
        var before = CurrentTime / MathF.Max(clip.Length, 1e-5f);
        CurrentTime += Time.deltaTime * clip.Speed;
        var after = CurrentTime / MathF.Max(clip.Length, 1e-5f);
        if (FadeLeft > 0) FadeLeft = MathF.Max(0, FadeLeft - Time.deltaTime);
        foreach (var e in clip.EventTimes)
        {
            // Subtracting e makes each loop's event fall on a whole number: with e = 0.25, going
            // from 0.9 to 1.3 lifts the floor from 0 to 1 and fires. Several loops in one update
            // still fire it once.
            var crossed = clip.Loop
                ? MathF.Floor(after - e) > MathF.Floor(before - e)
                : before < e && after >= e;
            if (crossed) OnClipEvent?.Invoke(clip.Name);
        }
        // Clamping after the event test lets an event at 1 fire, then holds before at 1 so it
        // cannot repeat.
        if (!clip.Loop && CurrentTime >= clip.Length) CurrentTime = clip.Length;
    }
}
