/*
 * Exercises the save store on a real temporary folder: how a payload becomes a copy with a digest,
 * which numbered slots a save writes, and which copy a load picks when some are damaged, misnamed
 * or oddly dated. Many tests write known texts through SaveNumber, disturb the files and read back
 * through LoadText, so the text returned tells which save won. A copy holds a four-byte digest
 * length, a 20-byte digest, a four-byte payload length and the payload. Disk failures are
 * simulated by swapping the static FileUtil.FileSystem, which has to be put back before later
 * saves can succeed.
 */
using System.Text;
using Tovrin.Engine;
using Tovrin.Profile;
using Tovrin.Common;

namespace Tovrin.GameTests.Profile;

public class FileUtilTests : IDisposable
{
    private const string Salt = "test salt";
    /// <summary>
    /// xUnit builds a new instance of this class for each test and theory row, so no test sees
    /// another's slots.
    /// </summary>
    private readonly FreshProfile _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The save path without a slot number; the copies lie beside it as this path plus ".0", ".1"
    /// and so on.
    /// </summary>
    private string Base => _folder.SavePath;

    private static byte[] Payload(int n) => Encoding.UTF8.GetBytes("save number " + n);

    /// <summary>
    /// Writes two copies per call into a ring of slots 0 to 4. Payload texts differ by number, so a
    /// later load can be matched to the save it came from.
    /// </summary>
    private void SaveNumber(int n)
    {
        var data = Payload(n);
        FileUtil.Save(Base, data, Salt, 0, data.Length, 1, 5, null, 0, 0);
    }

    private string LoadText() => Encoding.UTF8.GetString(FileUtil.Load(Base, Salt, null, true));

    /// <summary>
    /// Drops what follows a '#' on each line and then the spaces, so the fixture can carry notes
    /// beside its bytes. Anything else that is not a hex digit makes FromHexString throw.
    /// </summary>
    public static byte[] ReadGolden()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "profile", "golden", "small-profile.hex");
        var hex = new StringBuilder();
        foreach (var line in File.ReadAllLines(path))
        {
            var code = line.Split('#')[0];
            hex.Append(code.Replace(" ", ""));
        }
        return Convert.FromHexString(hex.ToString());
    }

    [Fact]
    public void A_copy_has_the_hand_built_byte_layout()
    {
        var golden = ReadGolden();
        var payload = new ProfilePayload();
        payload.Values.Add(new("AmountOfCoins", "12"));
        // This letter takes two bytes in UTF-8, so a length counted in characters would not match
        // the golden bytes.
        payload.Values.Add(new("DailyWord", "é"));
        // 130 does not fit in seven bits, so the golden bytes also cover a string length above
        // 127.
        payload.Values.Add(new("LastVersionRated", new string('x', 130)));
        payload.UpgradeAmounts.Add(new("helmet", 3));

        var bytes = payload.ToBytes();
        Assert.Equal(Convert.ToHexString(golden), Convert.ToHexString(FileUtil.BuildCopy(bytes, "abc")));

        // and the same bytes written through the store land in the first slot unchanged
        FileUtil.Save(Base, bytes, "abc", 0, -1, 1, 5, null, 0, 0);
        Assert.Equal(golden, File.ReadAllBytes(_folder.Slot(0)));

        var back = ProfilePayload.Parse(FileUtil.Load(Base, "abc", null, true));
        Assert.Equal(payload.Values, back.Values);
        Assert.Equal(payload.UpgradeAmounts, back.UpgradeAmounts);
        Assert.Empty(back.UpgradeTiers);
    }

    /// <summary>
    /// The counter is serialised after the ordinary values as the pair "SaveCounter" and "7".
    /// Parsing takes it out again, so it shows up in SaveCounter and not in Values, and a payload
    /// without that key gives null rather than 0.
    /// </summary>
    [Fact]
    public void The_save_counter_is_one_more_keyed_value_and_the_layout_stays()
    {
        var counted = new ProfilePayload { SaveCounter = 7 };
        counted.Values.Add(new("AmountOfCoins", "12"));
        counted.UpgradeAmounts.Add(new("helmet", 3));
        // what a reader that knows nothing of the counter sees: one more key, which it skips
        var asOlderReadersSeeIt = new ProfilePayload();
        asOlderReadersSeeIt.Values.Add(new("AmountOfCoins", "12"));
        asOlderReadersSeeIt.Values.Add(new("SaveCounter", "7"));
        asOlderReadersSeeIt.UpgradeAmounts.Add(new("helmet", 3));
        Assert.Equal(asOlderReadersSeeIt.ToBytes(), counted.ToBytes());

        var back = ProfilePayload.Parse(counted.ToBytes());
        Assert.Equal(7, back.SaveCounter);
        Assert.Equal([new KeyValuePair<string, string>("AmountOfCoins", "12")], back.Values);
        Assert.Null(ProfilePayload.Parse(FileUtil.TryReadCopy(ReadGolden(), Encoding.UTF8.GetBytes("abc"))).SaveCounter);
    }

    /// <summary>
    /// Each save starts after the slot written last and wraps past 4: save 3 fills 4 and then 0,
    /// save 4 goes on with 1 and 2. The save before the current one therefore still has both its
    /// copies.
    /// </summary>
    [Fact]
    public void Saves_walk_the_ring_two_slots_at_a_time()
    {
        var written = new List<string>();
        for (var n = 1; n <= 5; n++)
        {
            // A slot counts as written when it is new or its write time has changed, so
            // overwritten slots are found as well as created ones.
            var before = Directory.GetFiles(_folder.Path).ToDictionary(f => f, File.GetLastWriteTimeUtc);
            SaveNumber(n);
            written.Add(string.Join(",", Directory.GetFiles(_folder.Path)
                .Where(f => !before.TryGetValue(f, out var t) || File.GetLastWriteTimeUtc(f) != t)
                .Select(FileUtil.GetSlotForPath).Order()));
            Assert.Equal("save number " + n, LoadText());
        }
        Assert.Equal(["0,1", "2,3", "0,4", "1,2", "3,4"], written);
    }

    [Fact]
    public void No_copy_at_all_is_a_missing_file_and_the_first_save_writes_slots_0_and_1()
    {
        Assert.Throws<FileNotFoundException>(() => FileUtil.Load(Base, Salt, null, true));
        SaveNumber(1);
        Assert.Equal(["playerdata.0", "playerdata.1"], _folder.Files());
    }

    /// <summary>
    /// Each entry spoils a well-formed copy in one way. The offsets follow the layout: digest
    /// length at 0, digest at 4 to 23, payload length at 24, payload from 28. The last entry is
    /// consistent in itself, but its digest was made with a different salt, so it must fail under
    /// the test's salt.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "truncated in the payload", b => b[..^3] },
        { "truncated in the header", b => b[..10] },
        { "zero length", _ => [] },
        { "flipped payload bit", b => { var c = (byte[])b.Clone(); c[^2] ^= 0x10; return c; } },
        { "flipped digest bit", b => { var c = (byte[])b.Clone(); c[7] ^= 0x01; return c; } },
        { "wrong digest", b => { var c = (byte[])b.Clone(); Array.Clear(c, 4, 20); return c; } },
        { "payload length of 2 GiB", b => { var c = (byte[])b.Clone(); BitConverter.GetBytes(int.MaxValue).CopyTo(c, 24); return c; } },
        { "negative payload length", b => { var c = (byte[])b.Clone(); BitConverter.GetBytes(-5).CopyTo(c, 24); return c; } },
        { "digest length of 2 GiB", b => { var c = (byte[])b.Clone(); BitConverter.GetBytes(int.MaxValue).CopyTo(c, 0); return c; } },
        { "written with another salt", b => FileUtil.BuildCopy(FileUtil.TryReadCopy(b, Encoding.UTF8.GetBytes(Salt))!, "other salt") },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_newest_copy_falls_back_to_the_older_save(string damage, Func<byte[], byte[]> spoil)
    {
        SaveNumber(1); // slots 0, 1
        SaveNumber(2); // slots 2, 3
        foreach (var slot in new[] { 2, 3 })
        {
            var path = _folder.Slot(slot);
            var time = File.GetLastWriteTimeUtc(path);
            File.WriteAllBytes(path, spoil(File.ReadAllBytes(path)));
            // Rewriting the file changes its write time; putting the old one back leaves the
            // damaged copies in the rank their save gave them, ahead of slots 0 and 1.
            File.SetLastWriteTimeUtc(path, time);
        }

        // This counter only grows and covers this thread alone, so a buffer that was already
        // collected still shows. Trusting a length of int.MaxValue would go far past the limit of
        // one million bytes.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(LoadText() == "save number 1", damage);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1_000_000, "a damaged length must not allocate");
    }

    [Fact]
    public void All_copies_damaged_is_an_io_error()
    {
        SaveNumber(1);
        // Three bytes are too short even for the four-byte digest length.
        foreach (var f in Directory.GetFiles(_folder.Path)) File.WriteAllBytes(f, [1, 2, 3]);
        // Assert.Throws wants the exact type, so the FileNotFoundException of an empty folder,
        // though derived from IOException, would not pass here.
        var error = Assert.Throws<IOException>(() => FileUtil.Load(Base, Salt, null, true));
        Assert.Equal("File is corrupt along with all redundant files", error.Message);
    }

    /// <summary>
    /// The last argument of Load is a check on the payload. Save 2 has a valid digest, yet the
    /// check returns false for it, and Load goes on to save 1.
    /// </summary>
    [Fact]
    public void A_payload_the_reader_refuses_counts_as_damaged()
    {
        SaveNumber(1);
        SaveNumber(2);
        var payload = FileUtil.Load(Base, Salt, null, true, p => Encoding.UTF8.GetString(p) != "save number 2");
        Assert.Equal("save number 1", Encoding.UTF8.GetString(payload));
    }

    [Fact]
    public void Unnumbered_base_file_is_read_but_other_names_are_ignored()
    {
        var data = Payload(7);
        File.WriteAllBytes(Base, FileUtil.BuildCopy(data, Salt));
        File.WriteAllBytes(Base + ".old", FileUtil.BuildCopy(Payload(8), Salt));
        File.WriteAllBytes(Base + "X.3", FileUtil.BuildCopy(Payload(9), Salt));
        File.WriteAllBytes(Base + ".3.tmp", FileUtil.BuildCopy(Payload(10), Salt));
        // Makes the base file the oldest of the four, so any of the other names would win the load
        // if it were taken for a candidate. "playerdataX.3" even ends in a slot number, so the
        // part before the dot has to match too.
        File.SetLastWriteTimeUtc(Base, DateTime.UtcNow.AddHours(-1));

        Assert.Equal("save number 7", LoadText());
        Assert.Equal(-1, FileUtil.GetMostRecentSlot(Base, false));

        SaveNumber(11);
        Assert.Equal("save number 11", LoadText());
        Assert.Equal(File.ReadAllBytes(Base), FileUtil.BuildCopy(data, Salt)); // never written
    }

    /// <summary>
    /// -1 stands for "no slot": no dot, no digits, a negative number, or one too large for an int,
    /// as in the last row.
    /// </summary>
    [Theory]
    [InlineData("playerdata.3", 3)]
    [InlineData("playerdata.12", 12)]
    [InlineData("playerdata", -1)]
    [InlineData("playerdata.old", -1)]
    [InlineData("playerdata.-1", -1)]
    [InlineData("playerdata.", -1)]
    [InlineData("playerdata.99999999999", -1)]
    public void Slot_is_the_number_after_the_last_dot(string name, int slot) =>
        Assert.Equal(slot, FileUtil.GetSlotForPath(Path.Combine(_folder.Path, name)));

    [Fact]
    public void Copies_dated_in_the_future_are_moved_back_keeping_their_order()
    {
        SaveNumber(1);
        SaveNumber(2);
        var future = DateTime.UtcNow.AddHours(1);
        // Slot 0 gets the earliest time and slot 3 the latest, one second apart, nearly an hour
        // ahead.
        for (var slot = 0; slot < 4; slot++) File.SetLastWriteTimeUtc(_folder.Slot(slot), future.AddSeconds(slot - 4));

        Assert.Equal(3, FileUtil.GetMostRecentSlot(Base, fixTimestamps: true));

        var times = Enumerable.Range(0, 4).Select(s => File.GetLastWriteTimeUtc(_folder.Slot(s))).ToArray();
        Assert.True(times[3] < DateTime.UtcNow.AddSeconds(-50), "the newest copy lies about a minute in the past");
        Assert.Equal(times.OrderBy(t => t), times);
        // Had the old copies stayed in the future, this save would look older than they do and the
        // load would return save 2. Slot 4 shows that the ring went on from slot 3.
        SaveNumber(3);
        Assert.Equal("save number 3", LoadText());
        Assert.True(File.Exists(_folder.Slot(4)));
    }

    /// <summary>File operations that fail the way a full disk or a read-only folder does.</summary>
    private sealed class FailingFileSystem(string failAt, int bytesBeforeFailure = 0) : SaveFileSystem
    {
        public int Attempts;

        public override Stream CreateForWrite(string path)
        {
            // Counts files opened for writing, before any failure is thrown, so refused creations
            // count too.
            Attempts++;
            if (failAt == "create") throw new UnauthorizedAccessException("Access to the path is denied.");
            // For the other failure points the capacity is int.MaxValue, so writing succeeds and
            // the save gets as far as the flush or the rename.
            return new DiskFullStream(base.CreateForWrite(path), failAt == "write" ? bytesBeforeFailure : int.MaxValue);
        }

        public override void FlushToDisk(Stream stream)
        {
            if (failAt == "flush") throw new IOException("No space left on device");
            // The base class gets the stream it created itself, not the wrapper around it.
            base.FlushToDisk(((DiskFullStream)stream).Inner);
        }

        public override void Replace(string source, string target)
        {
            if (failAt == "rename") throw new IOException("Read-only file system");
            base.Replace(source, target);
        }
    }

    /// <summary>
    /// Accepts a set number of bytes and then fails, leaving a partly written file as a full disk
    /// would. With a capacity of 30, a header of 28 bytes passes, and of the payload two bytes
    /// reach the file before the exception.
    /// </summary>
    private sealed class DiskFullStream(Stream inner, int capacity) : Stream
    {
        private int _written;
        public Stream Inner => inner;
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            var room = Math.Max(0, capacity - _written);
            inner.Write(buffer[..Math.Min(room, buffer.Length)]);
            _written += Math.Min(room, buffer.Length);
            if (buffer.Length > room) throw new IOException("No space left on device");
        }
        public override void Flush() => inner.Flush();
        /// <summary>
        /// Closes the real file as well; an open handle could keep the unfinished file from being
        /// deleted.
        /// </summary>
        protected override void Dispose(bool disposing) { if (disposing) inner.Dispose(); base.Dispose(disposing); }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Theory]
    [InlineData("create", 0)]
    [InlineData("write", 0)]
    [InlineData("write", 30)]
    [InlineData("flush", 0)]
    [InlineData("rename", 0)]
    public void Failed_saves_leave_every_older_copy_loadable(string failAt, int bytesBeforeFailure)
    {
        for (var n = 1; n <= 3; n++) SaveNumber(n); // slots 0..4 filled: saves 1, 2, 3
        var before = _folder.Files().ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(_folder.Path, f)));

        var failing = new FailingFileSystem(failAt, bytesBeforeFailure);
        // The file system is static, so it stays swapped for later calls too. FreshProfile puts
        // the real one back on dispose, even if an assertion fails first.
        FileUtil.FileSystem = failing;
        for (var attempt = 0; attempt < 6; attempt++)
        {
            // The "create" row throws UnauthorizedAccessException, which is not an IOException, so
            // Save has to turn it into its own error.
            var error = Assert.Throws<IOException>(() => SaveNumber(99));
            Assert.Equal("All attempts to write failed", error.Message);
        }
        // Six saves with two tries each. That is more tries than the ring has slots, so a failed
        // try that harmed its target would show in the comparison below.
        Assert.Equal(12, failing.Attempts);
        FileUtil.FileSystem = SaveFileSystem.Real;

        // The same list of names also means that no half-written temporary file was left behind.
        Assert.Equal(before.Keys, _folder.Files());
        foreach (var (name, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(_folder.Path, name)));
        Assert.Equal("save number 3", LoadText());
    }

    /// <summary>
    /// The last case asks for bytes 1 and 2 of a two-byte array, one past its end. The arguments
    /// are checked before a file is touched.
    /// </summary>
    [Fact]
    public void Saving_rejects_bad_arguments()
    {
        Assert.Throws<ArgumentNullException>(() => FileUtil.Save(Base, null!, Salt));
        Assert.Throws<ArgumentOutOfRangeException>(() => FileUtil.Save(Base, [1, 2], Salt, -1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => FileUtil.Save(Base, [1, 2], Salt, 1, 2));
        Assert.Empty(_folder.Files());
    }

    [Fact]
    public void No_salt_digests_the_payload_alone()
    {
        var copy = FileUtil.BuildCopy(Payload(1), null);
        Assert.Equal(System.Security.Cryptography.SHA1.HashData(Payload(1)), copy[4..24]);
        Assert.Equal(Payload(1), FileUtil.TryReadCopy(copy, null));
    }

    /// <summary>
    /// The copies here are intact: SetAsideCopies renames what it finds without judging it, and the
    /// renamed file still loads when named directly.
    /// </summary>
    [Fact]
    public void Damaged_copies_are_set_aside_under_names_that_are_not_candidates()
    {
        SaveNumber(1);
        var moved = FileUtil.SetAsideCopies(Base);
        Assert.Equal(2, moved.Count);
        Assert.All(_folder.Files(), f => Assert.Contains(".damaged-", f));
        Assert.Throws<FileNotFoundException>(() => FileUtil.Load(Base, Salt, null, true));
        Assert.Equal(Payload(1), FileUtil.TryLoadFile(moved[0], Encoding.UTF8.GetBytes(Salt)));
    }

    [Fact]
    public void A_skipped_copy_is_logged()
    {
        SaveNumber(1);
        SaveNumber(2);
        File.WriteAllBytes(_folder.Slot(3), []);
        // Makes the emptied slot 3 the newest, so the load meets it first, logs it and takes slot
        // 2 from the same save.
        File.SetLastWriteTimeUtc(_folder.Slot(3), DateTime.UtcNow);
        using var log = new LogCapture();
        Assert.Equal("save number 2", LoadText());
        Assert.Contains(log.Warnings, w => w.Contains("playerdata.3"));
    }
}
