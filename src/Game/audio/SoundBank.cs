namespace Tovrin.Audio;

/// <summary>
/// Every clip of the game, made by our own code: a name, its exact length and a recipe that renders its
/// samples (mono, <see cref="Synth.Rate"/> Hz, peaks below 1). Lengths are known without rendering, so a
/// run without an audio device never renders anything; a device renders each clip once, when it loads it.
/// </summary>
public static class SoundBank
{
    public sealed record Recipe(SoundClip Clip, Func<float[]> Render);

    private static readonly IReadOnlyDictionary<string, Recipe> Recipes = Build();

    public static IEnumerable<SoundClip> Clips => Recipes.Values.Select(r => r.Clip);

    /// <summary>The clip of this name, or null when the game has no such sound.</summary>
    public static SoundClip? Find(string? name) =>
        name != null && Recipes.TryGetValue(name, out var recipe) ? recipe.Clip : null;

    /// <summary>The samples of a clip, exactly its length long; null for an unknown name.</summary>
    public static float[]? Render(string name)
    {
        if (!Recipes.TryGetValue(name, out var recipe)) return null;
        var samples = recipe.Render();
        var expected = SampleCount(recipe.Clip.Length);
        if (samples.Length != expected) Array.Resize(ref samples, expected);
        for (var i = 0; i < samples.Length; i++)
            samples[i] = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
        return samples;
    }

    public static int SampleCount(float seconds) => Math.Max((int)MathF.Ceiling(seconds * Synth.Rate), 1);

    private static IReadOnlyDictionary<string, Recipe> Build()
    {
        var all = new Dictionary<string, Recipe>(StringComparer.Ordinal);
        void Add(string name, float length, Func<float, float[]> render, bool loop = false) =>
            all.Add(name, new Recipe(new SoundClip(name, length, loop), () => render(length)));

        SoundEffects.AddTo(Add);
        JingleRecipes.AddTo(Add);
        HumRecipes.AddTo(Add);
        Add(SoundNames.Music, MusicScore.Length, _ => MusicScore.Render(muffled: false), loop: true);
        Add(SoundNames.MusicMuffled, MusicScore.Length, _ => MusicScore.Render(muffled: true), loop: true);
        return all;
    }

    /// <summary>How a recipe file hands its clips to the bank: name, length, renderer, loops or not.</summary>
    public delegate void Adder(string name, float length, Func<float, float[]> render, bool loop = false);
}
