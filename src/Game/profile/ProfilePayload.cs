using System.Text;

namespace Tovrin.Profile;

/// <summary>
/// The profile's payload inside a save copy: int32 version (1), int32 count of (key, value) string pairs,
/// then the consumable amounts and the upgrade tiers, each an int32 count of (name, int32) pairs.
/// Strings are a 7-bit variable-length UTF-8 byte count followed by the bytes; integers are little-endian.
/// The save counter travels as one more keyed value at the end of the map, so a reader that skips keys
/// it does not know reads a counted payload as before.
/// </summary>
public sealed class ProfilePayload
{
    public const int FormatVersion = 1;

    /// <summary>The key of the save counter among the keyed values.</summary>
    public const string SaveCounterKey = "SaveCounter";

    public List<KeyValuePair<string, string>> Values { get; } = new(96); // the profile writes some 80

    /// <summary>
    /// The number of the save that wrote this payload, one more than the save it was loaded from. It orders
    /// the copies on disk whatever their file times say; null for payloads written before it existed.
    /// </summary>
    public long? SaveCounter { get; set; }
    public List<KeyValuePair<string, int>> UpgradeAmounts { get; } = new();
    public List<KeyValuePair<string, int>> UpgradeTiers { get; } = new();

    public byte[] ToBytes()
    {
        using var stream = new MemoryStream(8192);
        WriteTo(stream);
        return stream.ToArray();
    }

    /// <summary>Writes the payload's bytes at the stream's position (the profile reuses one stream from save to save).</summary>
    public void WriteTo(Stream stream)
    {
        using (var writer = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true))
        {
            writer.Write(FormatVersion);
            writer.Write(Values.Count + (SaveCounter is null ? 0 : 1));
            foreach (var (key, value) in Values)
            {
                writer.Write(key);
                writer.Write(value);
            }
            if (SaveCounter is { } counter)
            {
                writer.Write(SaveCounterKey);
                writer.Write(ProfileText.Long(counter));
            }
            WriteCounts(writer, UpgradeAmounts);
            WriteCounts(writer, UpgradeTiers);
        }
    }

    /// <summary>Reads a payload; throws <see cref="FormatException"/> when its structure is broken.</summary>
    public static ProfilePayload Parse(ReadOnlySpan<byte> bytes)
    {
        var reader = new SpanReader(bytes);
        var payload = new ProfilePayload();
        reader.ReadInt32(); // the format version; there has only ever been one
        var count = reader.ReadCount(minimumEntryBytes: 2);
        for (var i = 0; i < count; i++)
        {
            var key = reader.ReadString();
            var value = reader.ReadString();
            if (key == SaveCounterKey) payload.SaveCounter = ReadCounter(value);
            else payload.Values.Add(new(key, value));
        }
        ReadCounts(ref reader, payload.UpgradeAmounts);
        ReadCounts(ref reader, payload.UpgradeTiers);
        return payload;
    }

    public static bool TryParse(ReadOnlySpan<byte> bytes, out ProfilePayload payload)
    {
        try
        {
            payload = Parse(bytes);
            return true;
        }
        catch (FormatException)
        {
            payload = new ProfilePayload();
            return false;
        }
    }

    /// <summary>The save counter of a payload, or null when it has none or cannot be read (such a copy sorts by its file time).</summary>
    public static long? ReadSaveCounter(byte[] bytes) => TryParse(bytes, out var payload) ? payload.SaveCounter : null;

    private static long? ReadCounter(string text) =>
        long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var counter) ? counter : null;

    private static void WriteCounts(BinaryWriter writer, List<KeyValuePair<string, int>> entries)
    {
        writer.Write(entries.Count);
        foreach (var (name, amount) in entries)
        {
            writer.Write(name);
            writer.Write(amount);
        }
    }

    private static void ReadCounts(ref SpanReader reader, List<KeyValuePair<string, int>> into)
    {
        var count = reader.ReadCount(minimumEntryBytes: 5);
        for (var i = 0; i < count; i++)
        {
            var name = reader.ReadString();
            var amount = reader.ReadInt32();
            into.Add(new(name, amount));
        }
    }

    /// <summary>Reads the binary form with every length checked against what is left, so damage cannot cause a huge allocation.</summary>
    private ref struct SpanReader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;
        private int _position;

        private readonly int Remaining => _bytes.Length - _position;

        public int ReadInt32()
        {
            if (Remaining < 4) throw new FormatException("The profile data ends inside a number.");
            var value = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(_bytes.Slice(_position));
            _position += 4;
            return value;
        }

        public int ReadCount(int minimumEntryBytes)
        {
            var count = ReadInt32();
            if (count < 0 || (long)count * minimumEntryBytes > Remaining)
                throw new FormatException("The profile data holds an impossible entry count " + count + ".");
            return count;
        }

        public string ReadString()
        {
            var length = Read7BitLength();
            if (length > Remaining) throw new FormatException("The profile data ends inside a text.");
            var text = Encoding.UTF8.GetString(_bytes.Slice(_position, length));
            _position += length;
            return text;
        }

        private int Read7BitLength()
        {
            var result = 0;
            for (var shift = 0; shift < 35; shift += 7)
            {
                if (Remaining < 1) throw new FormatException("The profile data ends inside a text length.");
                var b = _bytes[_position++];
                result |= (b & 0x7F) << shift;
                if ((b & 0x80) == 0)
                {
                    if (result < 0 || (shift == 28 && b > 0x07)) throw new FormatException("The profile data holds a bad text length.");
                    return result;
                }
            }
            throw new FormatException("The profile data holds a bad text length.");
        }
    }
}
