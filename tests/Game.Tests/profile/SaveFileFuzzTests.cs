using System.Text;
using Tovrin.Profile;
using Tovrin.Common;

namespace Tovrin.GameTests.Profile;

/// <summary>
/// Random bytes and random bit flips of real save copies go through the whole read path
/// (copy → payload → profile values). None of them may throw: damage is a bad copy, never a crash.
/// </summary>
public class SaveFileFuzzTests : IDisposable
{
    private readonly FreshProfile _folder = new();

    public void Dispose() => _folder.Dispose();

    private static readonly byte[] Salt = Encoding.UTF8.GetBytes(SaveFileSettings.DefaultIntegritySalt);

    /// <summary>The read path after the digest check, including the values' text forms.</summary>
    private static void ReadAsProfile(byte[] payload, PlayerInfo profile)
    {
        if (ProfilePayload.TryParse(payload, out var parsed)) profile.ApplyPayload(parsed);
    }

    private static byte[] FullProfilePayload()
    {
        var profile = PlayerInfo.Instance;
        ProfileFixtures.FillEveryValue(profile);
        return profile.ToPayload().ToBytes();
    }

    [Fact]
    public void Random_bytes_never_make_the_loader_throw()
    {
        var random = new Random(20240611);
        var profile = PlayerInfo.Instance;
        for (var i = 0; i < 5000; i++)
        {
            var bytes = new byte[random.Next(0, 600)];
            random.NextBytes(bytes);
            if (bytes.Length >= 4 && random.Next(3) == 0) BitConverter.GetBytes(20).CopyTo(bytes, 0);
            if (bytes.Length >= 28 && random.Next(2) == 0) BitConverter.GetBytes(random.Next(-10, bytes.Length)).CopyTo(bytes, 24);

            Assert.Null(FileUtil.TryReadCopy(bytes, Salt)); // a random digest never matches
            ReadAsProfile(bytes, profile); // nor does the payload reader throw on garbage
        }
    }

    [Fact]
    public void Random_bit_flips_in_a_save_copy_never_make_the_loader_throw()
    {
        var random = new Random(7);
        var payload = FullProfilePayload();
        var copy = FileUtil.BuildCopy(payload, SaveFileSettings.DefaultIntegritySalt);
        var profile = PlayerInfo.Instance;

        for (var i = 0; i < 5000; i++)
        {
            var damaged = (byte[])copy.Clone();
            var flips = random.Next(1, 4);
            for (var f = 0; f < flips; f++) damaged[random.Next(damaged.Length)] ^= (byte)(1 << random.Next(8));

            Assert.Null(FileUtil.TryReadCopy(damaged, Salt));

            // the payload itself damaged (as if the digest had been fixed up): still no exception
            var damagedPayload = (byte[])payload.Clone();
            for (var f = 0; f < flips; f++) damagedPayload[random.Next(damagedPayload.Length)] ^= (byte)(1 << random.Next(8));
            ReadAsProfile(damagedPayload, profile);

            // and truncations of it
            ReadAsProfile(payload[..random.Next(payload.Length)], profile);
        }
    }

    [Fact]
    public void Damaged_files_on_disk_load_as_a_fresh_or_older_profile_without_throwing()
    {
        var random = new Random(99);
        for (var round = 0; round < 40; round++)
        {
            PlayerInfo.ResetInstance();
            foreach (var f in Directory.GetFiles(_folder.Path)) File.Delete(f);
            var bytes = new byte[random.Next(0, 200)];
            random.NextBytes(bytes);
            File.WriteAllBytes(_folder.Slot(random.Next(5)), bytes);

            var profile = PlayerInfo.Instance;
            Assert.Equal(5, profile.amountOfKeys);
        }
    }
}
