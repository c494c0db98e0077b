using Tovrin.Engine;

namespace Tovrin.Audio;

/// <summary>Writes every clip of the bank as a WAV file into a folder (<c>--export-sounds DIR</c>), to listen to and check.</summary>
public static class SoundExport
{
    /// <summary>Returns the number of files written; problems are logged, and the rest still written.</summary>
    public static int WriteAll(string folder)
    {
        string full;
        try
        {
            full = Path.GetFullPath(folder);
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Could not make the folder for the sounds " + folder + ": " + e.Message);
            return 0;
        }
        var written = 0;
        foreach (var clip in SoundBank.Clips)
        {
            var path = Path.Combine(full, clip.Name + ".wav");
            try
            {
                File.WriteAllBytes(path, WavFile.Encode(SoundBank.Render(clip.Name)!));
                written++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Could not write the sound " + path + ": " + e.Message);
            }
        }
        Log.Info($"Wrote {written} sounds to {full}");
        return written;
    }
}
