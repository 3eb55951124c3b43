using System.Text;

namespace Orvane.Engine;

/// <summary>
/// Writes a map from int to bool as one MS-NRBF message, byte for byte as the platform's own serialisers write a
/// dictionary filled by adds, so readers elsewhere accept the file.
/// </summary>
public static class NrbfMapWriter
{
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithId = 1;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte MessageEnd = 11;

    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypeSystemClass = 3;
    private const byte PrimitiveBoolean = 1;
    private const byte PrimitiveInt32 = 8;
    private const byte ArraySingle = 0;

    private const int MapId = 1;
    private const int ComparerId = 2;
    private const int PairsId = 3;

    // Pairs are value types: the serialiser numbers them downwards after the three objects.
    private const int FirstPairId = -4;

    // The bucket counts a dictionary passes through as adds grow it; past the last, the next prime above twice the size.
    private static readonly int[] GrowthSizes =
    [
        3, 7, 17, 37, 89, 197, 431, 919, 1931, 4049, 8419, 17519, 36353, 75431, 156437, 324449, 672827, 1395263,
        2893249, 5999471,
    ];

    /// <summary>The message for <paramref name="map"/>, pairs in its enumeration order.</summary>
    public static byte[] Write(IReadOnlyCollection<KeyValuePair<int, bool>> map)
    {
        using var stream = new MemoryStream(1400 + 14 * map.Count);
        Write(stream, map);
        return stream.ToArray();
    }

    /// <summary>Writes the message for <paramref name="map"/> at the stream's position.</summary>
    public static void Write(Stream stream, IReadOnlyCollection<KeyValuePair<int, bool>> map)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(map);
        var count = map.Count;
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);

        w.Write(SerializedStreamHeader);
        w.Write(MapId);
        w.Write(-1);
        w.Write(1);
        w.Write(0);

        // A map that never held anything has no pair array at all.
        w.Write(SystemClassWithMembersAndTypes);
        w.Write(MapId);
        w.Write(NrbfTypeNames.IntBoolMap);
        w.Write(count == 0 ? 3 : 4);
        w.Write("Version");
        w.Write("Comparer");
        w.Write("HashSize");
        if (count > 0)
            w.Write("KeyValuePairs");
        w.Write(BinaryTypePrimitive);
        w.Write(BinaryTypeSystemClass);
        w.Write(BinaryTypePrimitive);
        if (count > 0)
            w.Write(BinaryTypeSystemClass);
        w.Write(PrimitiveInt32);
        w.Write(NrbfTypeNames.IntComparer);
        w.Write(PrimitiveInt32);
        if (count > 0)
            w.Write(NrbfTypeNames.IntBoolPairArray);

        // Version counts the adds that filled the map.
        w.Write(count);
        w.Write(MemberReference);
        w.Write(ComparerId);
        w.Write(HashSizeFor(count));
        if (count > 0)
        {
            w.Write(MemberReference);
            w.Write(PairsId);
        }

        w.Write(SystemClassWithMembersAndTypes);
        w.Write(ComparerId);
        w.Write(NrbfTypeNames.IntComparer);
        w.Write(0);

        if (count > 0)
        {
            w.Write(BinaryArray);
            w.Write(PairsId);
            w.Write(ArraySingle);
            w.Write(1);
            w.Write(count);
            w.Write(BinaryTypeSystemClass);
            w.Write(NrbfTypeNames.IntBoolPair);

            var written = 0;
            foreach (var pair in map)
            {
                if (written == count)
                    throw new ArgumentException("The map yielded more pairs than its count.", nameof(map));
                if (written == 0)
                {
                    // The first pair carries the member layout; the rest refer back to it.
                    w.Write(SystemClassWithMembersAndTypes);
                    w.Write(FirstPairId);
                    w.Write(NrbfTypeNames.IntBoolPair);
                    w.Write(2);
                    w.Write("key");
                    w.Write("value");
                    w.Write(BinaryTypePrimitive);
                    w.Write(BinaryTypePrimitive);
                    w.Write(PrimitiveInt32);
                    w.Write(PrimitiveBoolean);
                }
                else
                {
                    w.Write(ClassWithId);
                    w.Write(FirstPairId - written);
                    w.Write(FirstPairId);
                }

                w.Write(pair.Key);
                w.Write(pair.Value);
                written++;
            }

            if (written != count)
                throw new ArgumentException("The map yielded fewer pairs than its count.", nameof(map));
        }

        w.Write(MessageEnd);
    }

    /// <summary>The bucket count of a dictionary filled by <paramref name="count"/> adds; 0 for one never filled.</summary>
    public static int HashSizeFor(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count == 0)
            return 0;
        foreach (var size in GrowthSizes)
        {
            if (count <= size)
                return size;
        }

        var s = GrowthSizes[^1];
        while (count > s)
            s = NextPrime(2 * s);
        return s;
    }

    private static int NextPrime(int min)
    {
        for (var i = min | 1; i < int.MaxValue; i += 2)
        {
            // The platform skips primes that are one more than a multiple of its hash prime, 101.
            if (IsPrime(i) && (i - 1) % 101 != 0)
                return i;
        }

        return min;
    }

    private static bool IsPrime(int n)
    {
        if (n < 2)
            return false;
        if (n % 2 == 0)
            return n == 2;
        for (var d = 3; (long)d * d <= n; d += 2)
        {
            if (n % d == 0)
                return false;
        }

        return true;
    }
}
