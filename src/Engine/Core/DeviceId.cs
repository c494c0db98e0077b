/*
 * Gives the installation an identifier of 32 hex digits. The first read of the value takes it from
 * the data folder, or makes and stores a new one, and later reads use the cached copy until it is
 * forgotten.
 */
namespace Tovrin.Engine;

/// <summary>A random identifier made once per installation and kept in the data folder.</summary>
public static class DeviceId
{
    public const string FileName = "device-id";
    private static string? _value;

    public static string Value => _value ??= LoadOrCreate();

    internal static void Forget() => _value = null;

    private static string LoadOrCreate()
    {
        var path = DataFolder.Combine(FileName);
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (text.Length == 32 && text.All(Uri.IsHexDigit)) return text;
                Log.Warning("Device identifier file is damaged; a new identifier is made.");
            }
        }
        catch (IOException e) { Log.Warning("Could not read the device identifier: " + e.Message); }

        // 16 random bytes become 32 hex digits, the length checked above when the file is read
        // back.
        var id = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        try { AtomicFile.WriteAllText(path, id); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not store the device identifier: " + e.Message);
        }
        return id;
    }
}
