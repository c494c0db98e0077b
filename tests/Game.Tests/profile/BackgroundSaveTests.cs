using System.Globalization;
using System.Text;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Profile;

namespace Tovrin.GameTests.Profile;

/// <summary>
/// The save points hand a snapshot to the background writer and return at once. The newest snapshot always
/// wins, a failed write comes back to the main thread, and whoever reads the files (the quit, a load) waits
/// for the writer. A gated disk holds the writer inside its first copy so each case is set up exactly; the
/// tests wait on the writer, never on the clock.
/// </summary>
public class BackgroundSaveTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private static readonly byte[] Salt = Encoding.UTF8.GetBytes(SaveFileSettings.DefaultIntegritySalt);

    private readonly FreshProfile _folder = new();

    public void Dispose()
    {
        SaveWriter.WaitForFolder(_folder.Path);
        _folder.Dispose();
    }

    private static SaveWriter Writer => SaveWriter.For(PlayerInfo.GetSavePath());

    private static int Coins(byte[] payload) =>
        int.Parse(ProfilePayload.Parse(payload).Values.Single(v => v.Key == "AmountOfCoins").Value, CultureInfo.InvariantCulture);

    /// <summary>The coins in a slot as they are on disk now, without waiting for the writer (null: no intact copy).</summary>
    private int? CoinsOnDiskNow(int slot)
    {
        var path = _folder.Slot(slot);
        if (!File.Exists(path)) return null;
        var payload = FileUtil.TryReadCopy(File.ReadAllBytes(path), Salt);
        return payload == null ? null : Coins(payload);
    }

    [Fact]
    public void A_newer_snapshot_replaces_one_still_waiting_and_the_copies_are_written_oldest_first()
    {
        var profile = PlayerInfo.Instance;
        var disk = new GatedDisk();
        FileUtil.FileSystem = disk;

        profile.amountOfCoins = 1;
        profile.SaveIfDirty();
        Assert.True(disk.Entered.Wait(Patience), "the writer never started");
        profile.amountOfCoins = 2;
        profile.SaveIfDirty(); // waits behind the write of 1
        profile.amountOfCoins = 3;
        profile.SaveIfDirty(); // replaces 2
        Assert.False(profile.IsDirty); // clean as soon as the snapshot is taken
        disk.Open.Set();
        profile.FlushSaves();

        Assert.Equal([1, 1, 3, 3], disk.CoinsWritten());
        Assert.Null(profile.LastSaveFailure);
        PlayerInfo.ResetInstance();
        Assert.Equal(3, PlayerInfo.Instance.amountOfCoins);
    }

    [Fact]
    public void A_failed_background_write_is_logged_once_on_the_main_thread_and_makes_the_profile_dirty_again()
    {
        var profile = PlayerInfo.Instance;
        profile.Save();
        FileUtil.FileSystem = new RefusingDisk();
        using var log = new LogCapture();

        profile.amountOfCoins = 5;
        profile.SaveIfDirty();
        Writer.WaitUntilIdle();
        // the write is over, but nothing of it reaches the profile or the log off the main thread
        Assert.False(profile.IsDirty);
        Assert.Empty(log.Entries);

        MainThread.RunPending(); // the next frame
        Assert.Equal(["Error saving player info: All attempts to write failed"], log.Errors);
        Assert.Equal(2, log.Warnings.Count(w => w.StartsWith("Could not write save copy", StringComparison.Ordinal)));
        Assert.True(profile.IsDirty);
        Assert.Equal("All attempts to write failed", profile.LastSaveFailure);

        profile.FlushSaves();
        MainThread.RunPending();
        Assert.Single(log.Errors); // settled once, whoever gets there first

        FileUtil.FileSystem = SaveFileSystem.Real;
        profile.OnApplicationQuit();
        Assert.False(profile.IsDirty);
        Assert.Null(profile.LastSaveFailure);
        Assert.Equal(5, PlayerInfo.LoadDetached().amountOfCoins);
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("pause")] // sent to the background, where the process may be ended without a word
    public async Task The_quit_and_the_pause_wait_for_the_writer(string moment)
    {
        var profile = PlayerInfo.Instance;
        var disk = new GatedDisk();
        FileUtil.FileSystem = disk;
        profile.amountOfCoins = 7;

        var quit = moment == "quit" ? Task.Run(profile.OnApplicationQuit) : Task.Run(() => profile.OnApplicationPause(true));
        Assert.True(disk.Entered.Wait(Patience), "the writer never started");
        Assert.False(quit.IsCompleted, "the " + moment + " returned while its save was still being written");
        disk.Open.Set();
        await quit.WaitAsync(Patience);

        Assert.False(Writer.IsBusy);
        Assert.Equal([7, 7], new[] { CoinsOnDiskNow(0), CoinsOnDiskNow(1) });
    }

    public static TheoryData<string, Func<PlayerInfo, int>> Readers => new()
    {
        { "a detached profile", _ => PlayerInfo.LoadDetached().amountOfCoins },
        { "the host's profile loaded again", _ => { PlayerInfo.ResetInstance(); return PlayerInfo.Instance.amountOfCoins; } },
        { "the newest copy read by hand", _ => Coins(FileUtil.Load(PlayerInfo.GetSavePath(), SaveFileSettings.DefaultIntegritySalt, null, true, null, ProfilePayload.ReadSaveCounter)) },
        { "one slot read by hand", _ => Coins(FileUtil.TryLoadFile(PlayerInfo.GetSavePath() + ".0", Salt)!) },
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public async Task A_read_right_after_a_save_point_sees_that_save(string reader, Func<PlayerInfo, int> read)
    {
        var profile = PlayerInfo.Instance;
        var disk = new GatedDisk();
        FileUtil.FileSystem = disk;
        profile.amountOfCoins = 9;
        profile.SaveIfDirty();
        Assert.True(disk.Entered.Wait(Patience), "the writer never started");

        var loading = Task.Run(() => read(profile));
        Assert.False(loading.IsCompleted, reader + " read the files while the save was being written");
        disk.Open.Set();
        var coins = await loading.WaitAsync(Patience);
        Assert.True(coins == 9, reader + " saw " + coins + " coins");
    }

    [Fact]
    public async Task Letting_go_of_the_data_folder_waits_for_the_writer()
    {
        var profile = PlayerInfo.Instance;
        Assert.True(DataFolderLock.TryHold(_folder.Path));
        var disk = new GatedDisk();
        FileUtil.FileSystem = disk;
        profile.amountOfCoins = 11;
        profile.SaveIfDirty();
        Assert.True(disk.Entered.Wait(Patience), "the writer never started");

        var release = Task.Run(() => DataFolderLock.Release(_folder.Path));
        Assert.False(release.IsCompleted);
        disk.Open.Set();
        await release.WaitAsync(Patience);
        Assert.Equal(11, CoinsOnDiskNow(0));
    }

    [Fact]
    public void A_copy_damaged_after_the_writer_wrote_it_is_read_again_before_the_next_save_picks_its_slots()
    {
        var profile = PlayerInfo.Instance;
        profile.amountOfCoins = 1;
        profile.Save(); // slots 0 and 1
        profile.amountOfCoins = 2;
        profile.OnApplicationQuit(); // slots 2 and 3
        foreach (var slot in new[] { 2, 3 })
        {
            var path = _folder.Slot(slot);
            var time = File.GetLastWriteTimeUtc(path);
            var bytes = File.ReadAllBytes(path);
            bytes[^1] ^= 0xFF; // same size, other content
            File.WriteAllBytes(path, bytes);
            File.SetLastWriteTimeUtc(path, time.AddSeconds(1));
        }

        profile.amountOfCoins = 3;
        profile.OnApplicationQuit();

        // the newest intact save (1) is what the ring continues from: the damaged copies are written over, not save 1
        Assert.Equal(new int?[] { 1, 1, 3, 3, null }, Enumerable.Range(0, 5).Select(CoinsOnDiskNow).ToArray());
    }

    /// <summary>Holds the writer at its first copy until <see cref="Open"/> is set, and notes the coins of every copy it puts in place.</summary>
    private sealed class GatedDisk : SaveFileSystem
    {
        private readonly List<int> _written = new();
        private int _calls;

        public ManualResetEventSlim Entered { get; } = new();
        public ManualResetEventSlim Open { get; } = new();

        public override Stream CreateForWrite(string path)
        {
            if (Interlocked.Increment(ref _calls) == 1)
            {
                Entered.Set();
                if (!Open.Wait(Patience)) throw new IOException("the test never opened the gate");
            }
            return base.CreateForWrite(path);
        }

        public override void Replace(string source, string target)
        {
            base.Replace(source, target);
            var payload = FileUtil.TryReadCopy(File.ReadAllBytes(target), Salt);
            lock (_written) _written.Add(payload == null ? -1 : Coins(payload));
        }

        public int[] CoinsWritten()
        {
            lock (_written) return _written.ToArray();
        }
    }

    private sealed class RefusingDisk : SaveFileSystem
    {
        public override Stream CreateForWrite(string path) => throw new UnauthorizedAccessException("Access to the path is denied.");
    }
}
