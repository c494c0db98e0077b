using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tovrin.Engine;

namespace Tovrin.Common;

/// <summary>
/// A small redundant file store. Every save writes the same checksummed payload to numbered copies
/// ("name.0" … "name.4") chosen from a ring after the newest copy; every load tries the copies from
/// newest to oldest until one passes its digest.
///
/// Copy layout (little-endian): int32 digest length D (20), D bytes SHA-1(salt UTF-8 ‖ payload),
/// int32 payload length N, N payload bytes.
///
/// Each copy is written to a temporary file, flushed to disk and renamed over its slot, so a crash
/// or a full disk leaves either the old copy or the new one, never a torn or truncated file.
///
/// "Newest" is decided by the file times, unless the caller can read a save counter out of a payload:
/// then intact copies are ordered by their counters, and the file time only orders copies without one.
/// File times alone are not enough: a folder copied without its times, or a copy touched by a backup
/// tool, would otherwise load an old save and let the next save run over the newer ones.
/// </summary>
public static class FileUtil
{
    public const int DigestLength = 20;
    private const int HeaderLength = 4 + DigestLength + 4;

    /// <summary>Copies larger than this are damaged files, not saves; they are skipped without reading.</summary>
    public const long MaxCopyBytes = 16 * 1024 * 1024;

    private const string TempSuffix = ".tmp";

/// <summary>The file operations used while saving (tests replace it to inject failures).</summary>
    public static SaveFileSystem FileSystem
    {
        get => FileUtilHostState.Current.FileSystem;
        set => FileUtilHostState.Current.FileSystem = value;
    }

    // ---- saving -------------------------------------------------------------------------------------

    /// <param name="saveCounter">Reads the save counter out of a payload (null when it has none); when given, the
    /// copies are ordered by it, so the new copies never go over those of the newest save.</param>
    public static void Save(string path, byte[] data, string? secret, int offset = 0, int length = -1,
        int redundancy = 1, int slots = 5, string? alternatePath = null, int alternateRedundancy = 0, int alternateSlots = 0,
        Func<byte[], long?>? saveCounter = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        if (length == -1) length = data.Length - offset;
        if (length < 0 || offset + (long)length > data.Length)
            throw new ArgumentOutOfRangeException(nameof(length), "The payload runs past the end of the data.");

        // Whoever reads the copies next must see this save after any still waiting for the background writer.
        SaveWriter.WaitForFolderOf(path);
        byte[]? copy = null;
        var layout = new SaveLayout(secret, redundancy, slots, saveCounter, alternatePath, alternateRedundancy, alternateSlots);
        Write(path, data.AsSpan(offset, length), layout, new SaveIo(FileSystem, Log.Warning), ref copy);
    }

    /// <summary>
    /// Writes one save's copies with the given file operations, reporting each lost copy to <paramref name="io"/>.
    /// <paramref name="copyBuffer"/> holds the copy's bytes and is reused (grown when too small) from save to save.
    /// This is the background writer's entry point too: nothing in it touches the running host.
    /// </summary>
    internal static void Write(string path, ReadOnlySpan<byte> payload, SaveLayout layout, SaveIo io, ref byte[]? copyBuffer)
    {
        var copyLength = BuildCopy(payload, layout.Secret, ref copyBuffer);
        var container = new ReadOnlySpan<byte>(copyBuffer, 0, copyLength);

        var order = layout.SaveCounter == null ? null : new CopyOrder(SecretBytes(layout.Secret), layout.SaveCounter, io.Known);
        var targets = new List<string>(TargetsFor(path, layout.Redundancy, layout.Slots, order, io));
        if (!string.IsNullOrEmpty(layout.AlternatePath))
            targets.AddRange(TargetsFor(layout.AlternatePath, layout.AlternateRedundancy, layout.AlternateSlots, order, io));

        // Each copy gets a last-write time after every existing copy, so the newest-first order never
        // ties even on file systems with a coarse clock, and the next save continues the ring correctly.
        var stamp = NextStamp(NewestWriteTimeUtc(path, io));
        var counter = io.Known != null && layout.SaveCounter != null ? layout.SaveCounter(payload.ToArray()) : null;
        var written = 0;
        foreach (var target in targets)
        {
            if (TryWriteCopy(target, container, stamp, io))
            {
                io.Known?.Wrote(target, stamp, copyLength, counter);
                written++;
                stamp = NextStamp(stamp);
            }
            else
            {
                io.Known?.Forget(target);
            }
        }
        if (written == 0) throw new IOException("All attempts to write failed");
    }

    /// <summary>The bytes of one copy: digest length, digest, payload length, payload.</summary>
    public static byte[] BuildCopy(ReadOnlySpan<byte> payload, string? secret)
    {
        byte[]? copy = null;
        var length = BuildCopy(payload, secret, ref copy);
        return copy!.Length == length ? copy : copy.AsSpan(0, length).ToArray();
    }

    /// <summary>Builds one copy into <paramref name="buffer"/> (replaced by a larger one when it is too small); returns its length.</summary>
    private static int BuildCopy(ReadOnlySpan<byte> payload, string? secret, ref byte[]? buffer)
    {
        var length = HeaderLength + payload.Length;
        if (buffer == null || buffer.Length < length) buffer = new byte[length];
        var copy = buffer.AsSpan(0, length);
        BinaryPrimitives.WriteInt32LittleEndian(copy, DigestLength);
        ComputeDigest(SecretBytes(secret), payload).CopyTo(copy[4..]);
        BinaryPrimitives.WriteInt32LittleEndian(copy[(4 + DigestLength)..], payload.Length);
        payload.CopyTo(copy[HeaderLength..]);
        return length;
    }

    private static IEnumerable<string> TargetsFor(string path, int redundancy, int slots, CopyOrder? order, SaveIo io)
    {
        if (redundancy <= 0 && slots <= 0)
        {
            yield return path;
            yield break;
        }
        var slot = order == null ? MostRecentSlotByTime(path, io) : MostRecentSlotByCounter(path, slots, order, io);
        for (var i = 0; i < redundancy + 1; i++)
        {
            slot = slot + 1 >= slots ? 0 : slot + 1;
            yield return path + "." + slot.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static bool TryWriteCopy(string target, ReadOnlySpan<byte> container, DateTime stampUtc, SaveIo io)
    {
        var temp = target + TempSuffix;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(target));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = io.FileSystem.CreateForWrite(temp))
            {
                stream.Write(container);
                io.FileSystem.FlushToDisk(stream);
            }
            io.FileSystem.SetLastWriteTimeUtc(temp, stampUtc);
            io.FileSystem.Replace(temp, target);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            io.Warn("Could not write save copy " + Path.GetFileName(target) + ": " + e.Message);
            try { if (File.Exists(temp)) io.FileSystem.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    private static DateTime NextStamp(DateTime? after)
    {
        var now = DateTime.UtcNow;
        if (after is { } previous && previous >= now) return previous.AddTicks(1);
        return now;
    }

    private static DateTime? NewestWriteTimeUtc(string path, SaveIo io)
    {
        var files = GetFilesForPath(path, slotsOnly: false, io.Warn);
        return files.Count == 0 ? null : SafeLastWriteTimeUtc(files[0]);
    }

    // ---- loading ------------------------------------------------------------------------------------

    /// <summary>The payload of the newest copy that passes its digest.</summary>
    /// <exception cref="FileNotFoundException">There is no copy at all.</exception>
    /// <exception cref="IOException">Copies exist but none is intact.</exception>
    public static byte[] Load(string path, string? secret, string? alternatePath = null, bool useLastModifiedPathIfNoSlots = true) =>
        Load(path, secret, alternatePath, useLastModifiedPathIfNoSlots, accept: null);

    /// <summary>
    /// As <see cref="Load(string, string?, string?, bool)"/>, but a payload that <paramref name="accept"/>
    /// refuses (it passed the digest but its content cannot be read) counts as damaged and the next
    /// older copy is tried.
    /// </summary>
    /// <param name="saveCounter">As for <see cref="Save"/>: when given, the copy with the highest save counter is
    /// tried first, whatever the file times say.</param>
    public static byte[] Load(string path, string? secret, string? alternatePath, bool useLastModifiedPathIfNoSlots, Func<byte[], bool>? accept,
        Func<byte[], long?>? saveCounter = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        SaveWriter.WaitForFolderOf(path);
        if (!string.IsNullOrEmpty(alternatePath)) SaveWriter.WaitForFolderOf(alternatePath);
        var secretBytes = SecretBytes(secret);
        var slotsOnly = !string.IsNullOrEmpty(alternatePath) && useLastModifiedPathIfNoSlots;
        var anyCandidate = false;

        var candidates = new List<string>(GetFilesForPath(path, slotsOnly));
        if (!string.IsNullOrEmpty(alternatePath)) candidates.AddRange(GetFilesForPath(alternatePath, slotsOnly));
        if (slotsOnly)
        {
            candidates.AddRange(new[] { path, alternatePath! }
                .Where(File.Exists)
                .OrderByDescending(f => SafeLastWriteTimeUtc(f) ?? DateTime.MinValue));
        }

        var copies = saveCounter == null
            ? candidates.Select(file => (File: file, Payload: ReadCopyFile(file, secretBytes)))
            : new CopyOrder(secretBytes, saveCounter).Newest(candidates).Select(c => (c.File, c.Payload));
        foreach (var (candidate, payload) in copies)
        {
            anyCandidate = true;
            if (payload != null && (accept == null || accept(payload))) return payload;
            Log.Warning("Save copy " + Path.GetFileName(candidate) + " is damaged; trying an older copy.");
        }

        if (anyCandidate) throw new IOException("File is corrupt along with all redundant files");
        throw new FileNotFoundException("No save file found", path);
    }

    /// <summary>
    /// Reads one copy and returns its payload when the digest matches, otherwise null. Length fields are
    /// checked against the file's size before anything is allocated, so a damaged length is just a bad copy.
    /// </summary>
    public static byte[]? TryLoadFile(string path, byte[]? secretBytes)
    {
        SaveWriter.WaitForFolderOf(path);
        return ReadCopyFile(path, secretBytes);
    }

    /// <summary>As <see cref="TryLoadFile"/>, without waiting for the background writer (the writer itself reads this way).</summary>
    private static byte[]? ReadCopyFile(string path, byte[]? secretBytes)
    {
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length < HeaderLength || stream.Length > MaxCopyBytes) return null;
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
        return TryReadCopy(bytes, secretBytes);
    }

    /// <summary>The payload inside the bytes of one copy, or null when the copy is damaged.</summary>
    public static byte[]? TryReadCopy(ReadOnlySpan<byte> bytes, byte[]? secretBytes)
    {
        if (bytes.Length < HeaderLength) return null;
        var digestLength = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        if (digestLength != DigestLength) return null;
        var storedDigest = bytes.Slice(4, DigestLength);
        var payloadLength = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(4 + DigestLength));
        if (payloadLength < 0 || payloadLength > bytes.Length - HeaderLength) return null;
        var payload = bytes.Slice(HeaderLength, payloadLength);
        var digest = ComputeDigest(secretBytes ?? [], payload);
        return CryptographicOperations.FixedTimeEquals(digest, storedDigest) ? payload.ToArray() : null;
    }

    /// <summary>
    /// Renames every copy of <paramref name="path"/> to "name.N.damaged-yyyyMMdd-HHmmss" so no later save
    /// can run over a profile that could not be read. Returns the new names.
    /// </summary>
    public static IReadOnlyList<string> SetAsideCopies(string path)
    {
        SaveWriter.WaitForFolderOf(path);
        var suffix = ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var moved = new List<string>();
        foreach (var file in GetFilesForPath(path, slotsOnly: false))
        {
            var aside = file + suffix;
            try
            {
                File.Move(file, aside, overwrite: false);
                moved.Add(aside);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Could not set aside damaged save copy " + Path.GetFileName(file) + ": " + e.Message);
            }
        }
        return moved;
    }

    // ---- copies and slots ---------------------------------------------------------------------------

    /// <summary>The slot of the newest copy, or −1 when there is none (or the newest is the unnumbered file).</summary>
    public static int GetMostRecentSlot(string path, bool fixTimestamps)
    {
        SaveWriter.WaitForFolderOf(path);
        if (!fixTimestamps)
        {
            var files = GetFilesForPath(path, slotsOnly: false);
            return files.Count == 0 ? -1 : GetSlotForPath(files[0]);
        }
        return MostRecentSlotByTime(path, new SaveIo(FileSystem, Log.Warning));
    }

    private static int MostRecentSlotByTime(string path, SaveIo io)
    {
        var files = GetFilesForPath(path, slotsOnly: false, io.Warn);
        if (files.Count == 0) return -1;
        MoveFutureTimestampsBack(files, io);
        return GetSlotForPath(files[0]);
    }

    /// <summary>
    /// The slot after which the next save goes, by save counter: among the copies of the newest save, the one
    /// whose next slot in the ring does not hold that save too, so a save written as "4, 0" continues at 1.
    /// </summary>
    private static int MostRecentSlotByCounter(string path, int slots, CopyOrder order, SaveIo io)
    {
        var files = GetFilesForPath(path, slotsOnly: false, io.Warn);
        if (files.Count == 0) return -1;
        MoveFutureTimestampsBack(files, io);
        var newest = order.Newest(files);
        var top = newest[0];
        if (top.Counter is not { } counter) return GetSlotForPath(top.File);
        var slotsOfNewest = newest.Where(c => c.Counter == counter).Select(c => GetSlotForPath(c.File)).Where(s => s >= 0).ToList();
        foreach (var slot in slotsOfNewest)
        {
            var next = slot + 1 >= slots ? 0 : slot + 1;
            if (!slotsOfNewest.Contains(next)) return slot;
        }
        return GetSlotForPath(top.File);
    }

    /// <summary>Orders copies by the save counter inside their payloads; damaged copies and copies without a counter come after, by file time.</summary>
    /// <remarks>With <paramref name="known"/> (the writer's own copies, when saving) a copy that is still as it was written
    /// gives its counter without being read again; its payload is then not read (null).</remarks>
    private sealed class CopyOrder(byte[] secretBytes, Func<byte[], long?> saveCounter, KnownCopies? known = null)
    {
        /// <param name="newestByTime">The candidates as <see cref="GetFilesForPath"/> orders them.</param>
        public IReadOnlyList<(string File, byte[]? Payload, long? Counter)> Newest(IEnumerable<string> newestByTime) =>
            newestByTime
                .Select(file =>
                {
                    if (known != null && known.TryGetCounter(file, out var knownCounter)) return (File: file, Payload: (byte[]?)null, Counter: knownCounter);
                    var payload = ReadCopyFile(file, secretBytes);
                    return (File: file, Payload: payload, Counter: payload == null ? null : saveCounter(payload));
                })
                .OrderByDescending(c => c.Counter ?? long.MinValue) // a stable sort: equal counters keep their time order
                .ToArray();
    }

    /// <summary>The number after the last "." of the file name, or −1.</summary>
    public static int GetSlotForPath(string path)
    {
        var name = Path.GetFileName(path);
        var dot = name.LastIndexOf('.');
        if (dot < 0 || dot == name.Length - 1) return -1;
        var extension = name.AsSpan(dot + 1);
        foreach (var c in extension) if (c is < '0' or > '9') return -1;
        return int.TryParse(extension, NumberStyles.None, CultureInfo.InvariantCulture, out var slot) ? slot : -1;
    }

    /// <summary>
    /// The copies of a base path, newest first: files named exactly base name + "." + digits, and (unless
    /// <paramref name="slotsOnly"/>) the unnumbered base file itself.
    /// </summary>
    public static IReadOnlyList<string> GetFilesForPath(string path, bool slotsOnly)
    {
        SaveWriter.WaitForFolderOf(path);
        return GetFilesForPath(path, slotsOnly, Log.Warning);
    }

    private static IReadOnlyList<string> GetFilesForPath(string path, bool slotsOnly, Action<string> warn)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        var baseName = Path.GetFileName(full);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return [];

        var found = new List<(string File, DateTime Time)>();
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, baseName + "*"))
            {
                var name = Path.GetFileName(file);
                var numbered = name.Length > baseName.Length + 1
                    && name.StartsWith(baseName + ".", StringComparison.OrdinalIgnoreCase)
                    && name.LastIndexOf('.') == baseName.Length
                    && GetSlotForPath(file) >= 0;
                var unnumbered = !slotsOnly && string.Equals(name, baseName, StringComparison.OrdinalIgnoreCase);
                if (!numbered && !unnumbered) continue;
                found.Add((file, SafeLastWriteTimeUtc(file) ?? DateTime.MinValue));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn("Could not list save copies in " + folder + ": " + e.Message);
        }
        return found.OrderByDescending(f => f.Time).Select(f => f.File).ToArray();
    }

    /// <summary>
    /// After the clock was set back, the newest copy can lie in the future; every copy is moved back by the
    /// same amount (plus a minute) so their order survives. A copy whose time cannot be changed is skipped.
    /// </summary>
    private static void MoveFutureTimestampsBack(IReadOnlyList<string> newestFirst, SaveIo io)
    {
        var newest = SafeLastWriteTimeUtc(newestFirst[0]);
        var now = DateTime.UtcNow;
        if (newest is not { } newestTime || newestTime <= now) return;
        var offset = newestTime - now + TimeSpan.FromMinutes(1);
        foreach (var file in newestFirst)
        {
            try
            {
                var time = File.GetLastWriteTimeUtc(file);
                if (time - DateTime.MinValue > offset) io.FileSystem.SetLastWriteTimeUtc(file, time - offset);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                io.Warn("Could not correct the time of save copy " + Path.GetFileName(file) + ": " + e.Message);
            }
        }
    }

    private static DateTime? SafeLastWriteTimeUtc(string file)
    {
        try { return File.GetLastWriteTimeUtc(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    // ---- digest -------------------------------------------------------------------------------------

    private static byte[] SecretBytes(string? secret) => string.IsNullOrEmpty(secret) ? [] : Encoding.UTF8.GetBytes(secret);

    private static byte[] ComputeDigest(ReadOnlySpan<byte> secretBytes, ReadOnlySpan<byte> payload)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA1);
        sha.AppendData(secretBytes);
        sha.AppendData(payload);
        return sha.GetHashAndReset();
    }
}

/// <summary>How one save lays out its copies.</summary>
public sealed record SaveLayout(string? Secret, int Redundancy, int Slots, Func<byte[], long?>? SaveCounter,
    string? AlternatePath = null, int AlternateRedundancy = 0, int AlternateSlots = 0);

/// <summary>
/// The file operations a save uses, where it reports a lost copy (the log, or the writer's list for the main
/// thread) and, for the background writer, what it knows of the copies it wrote itself.
/// </summary>
internal readonly record struct SaveIo(SaveFileSystem FileSystem, Action<string> Warn, KnownCopies? Known = null);

/// <summary>
/// The copies one writer put on disk, each with the file time it gave it, its size and its save counter. The next
/// save orders the copies by their counters; a copy whose time and size are still exactly the ones written gives
/// its counter from here instead of being read and checked again. Anything else that touched the file (a backup
/// tool, a copy of the folder, damage that rewrote it, the clock correction) changes its time, and the copy is read.
/// </summary>
internal sealed class KnownCopies
{
    private readonly Dictionary<string, (long Ticks, long Length, long? Counter)> _copies = new(StringComparer.Ordinal);

    public void Wrote(string file, DateTime stampUtc, long length, long? counter) => _copies[file] = (stampUtc.Ticks, length, counter);

    public void Forget(string file) => _copies.Remove(file);

    public bool TryGetCounter(string file, out long? counter)
    {
        counter = null;
        if (!_copies.TryGetValue(file, out var known)) return false;
        try
        {
            var info = new FileInfo(file);
            if (info.Exists && info.Length == known.Length && info.LastWriteTimeUtc.Ticks == known.Ticks)
            {
                counter = known.Counter;
                return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _copies.Remove(file);
        return false;
    }
}

/// <summary>What <see cref="FileUtil"/> keeps for one host.</summary>
internal sealed class FileUtilHostState
{
    public static FileUtilHostState Current => HostContext.Current.Services.GetOrAdd<FileUtilHostState>();

    public SaveFileSystem FileSystem = SaveFileSystem.Real;
}
