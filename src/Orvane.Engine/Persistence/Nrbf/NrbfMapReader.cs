using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Orvane.Engine;

/// <summary>
/// Reads one MS-NRBF message whose root is a map from int to bool, without ever constructing a type the message names.
/// Anything else, malformed, too large or of another type, is an <see cref="InvalidDataException"/>.
/// </summary>
public static class NrbfMapReader
{
    /// <summary>Messages longer than this are refused before decoding.</summary>
    public const int MaxBytes = 1 << 20;

    // The smallest record a pair can take: a back-reference with its id, metadata id, key and value.
    private const int MinPairBytes = 14;

    /// <summary>The map in <paramref name="stream"/> from its position; null when the message's root is null.</summary>
    public static Dictionary<int, bool>? Read(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (stream.CanSeek && stream.Length - stream.Position > MaxBytes)
            throw TooLarge(stream.Length - stream.Position);

        // Read at most one byte past the cap, so an endless stream costs no more than a long file.
        var buffer = new byte[stream.CanSeek ? (int)(stream.Length - stream.Position) : MaxBytes + 1];
        var read = 0;
        while (read < buffer.Length)
        {
            var n = stream.Read(buffer, read, buffer.Length - read);
            if (n == 0)
                break;
            read += n;
        }

        if (read > MaxBytes)
            throw TooLarge(read);
        return Decode(buffer, read);
    }

    /// <summary>The map in <paramref name="message"/>; null when the message's root is null.</summary>
    public static Dictionary<int, bool>? Read(byte[] message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (message.Length > MaxBytes)
            throw TooLarge(message.Length);
        return Decode(message, message.Length);
    }

    private static Dictionary<int, bool>? Decode(byte[] buffer, int length)
    {
        try
        {
            using var stream = new MemoryStream(buffer, 0, length, writable: false);
            return Decode(stream);
        }
        catch (Exception e) when (e is EndOfStreamException or SerializationException or NotSupportedException
            or DecoderFallbackException or InvalidOperationException or KeyNotFoundException or InvalidCastException
            or OverflowException or ArgumentException or FormatException or IOException)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    private static Dictionary<int, bool>? Decode(MemoryStream stream)
    {
        var root = NrbfDecoder.Decode(stream, leaveOpen: true);
        if (root.RecordType == SerializationRecordType.ObjectNull)
            return null;
        if (root is not ClassRecord map || !map.TypeNameMatches(typeof(Dictionary<int, bool>)))
            throw new InvalidDataException($"The stored object is {Describe(root)}, not a map from int to bool.");

        var comparer = map.GetClassRecord("Comparer");
        if (comparer != null && !comparer.TypeNameMatches(EqualityComparer<int>.Default.GetType()))
            throw new InvalidDataException($"The map's comparer is {Describe(comparer)}, not the default one for int.");

        var hashSize = map.GetInt32("HashSize");
        if (hashSize < 0)
            throw new InvalidDataException($"The map's bucket count {hashSize} is negative.");

        // Readers elsewhere drop every pair of a map without buckets; so do we.
        if (hashSize == 0)
            return new Dictionary<int, bool>();

        if (!map.HasMember("KeyValuePairs"))
            throw new InvalidDataException("The map has buckets but no pairs.");
        var array = map.GetArrayRecord("KeyValuePairs")
            ?? throw new InvalidDataException("The map's pairs are missing.");
        if (array is not SZArrayRecord<SerializationRecord> pairs || !array.TypeNameMatches(typeof(KeyValuePair<int, bool>[])))
            throw new InvalidDataException($"The map's pairs are {Describe(array)}, not an array of int-bool pairs.");

        // The decoder allocates the whole declared length at once: a length the message cannot hold is a lie.
        if (pairs.Length > stream.Length / MinPairBytes)
            throw new InvalidDataException($"The map claims {pairs.Length} pairs, more than its {stream.Length} bytes can hold.");

        var result = new Dictionary<int, bool>();
        foreach (var item in pairs.GetArray())
        {
            if (item is not ClassRecord pair || !pair.TypeNameMatches(typeof(KeyValuePair<int, bool>)))
                throw new InvalidDataException($"A map entry is {Describe(item)}, not an int-bool pair.");
            var key = pair.GetInt32("key");
            if (!result.TryAdd(key, pair.GetBoolean("value")))
                throw new InvalidDataException($"The map holds the key {key} twice.");
        }

        return result;
    }

    private static string Describe(SerializationRecord? record) => record switch
    {
        null => "empty",
        ClassRecord c => "a " + c.TypeName.FullName,
        ArrayRecord a => "an array " + a.TypeName.FullName,
        _ => "a " + record.RecordType + " record",
    };

    private static InvalidDataException TooLarge(long length) =>
        new($"The stored object takes {length} bytes, more than the {MaxBytes} allowed.");
}
