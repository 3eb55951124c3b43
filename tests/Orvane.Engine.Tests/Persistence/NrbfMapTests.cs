/*
 * Checks that NrbfMapWriter and NrbfMapReader turn a Dictionary<int, bool> into .NET's binary
 * serialisation format and back. Writer tests compare whole byte arrays with reference files
 * stored beside the tests, so any change of layout fails them. Reader tests feed in those files,
 * the writer's own output and damaged copies of it. Some damage is patched in at positions found
 * by searching for record patterns, so those tests depend on the layout the writer produces. A
 * refusal here means InvalidDataException; another exception type fails the test that meets it.
 */
using System.Formats.Nrbf;

namespace Orvane.Engine.Tests.Persistence;

public sealed class NrbfMapTests
{
    /// <summary>
    /// Reads from the test output directory, so a new reference file has to be copied there by the
    /// build.
    /// </summary>
    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Persistence", "Fixtures", name));

    /// <summary>The maps the reference files hold: keys 0 to n - 1, every third one true.</summary>
    private static Dictionary<int, bool> Filled(int count)
    {
        var map = new Dictionary<int, bool>();
        for (var i = 0; i < count; i++)
            map.Add(i, i % 3 == 0);
        return map;
    }

    [Fact]
    public void The_owned_outfits_map_of_outfit_zero_is_written_byte_for_byte_as_the_platform_writes_it()
    {
        Assert.Equal(Fixture("owned-skins-0-true.bin"), NrbfMapWriter.Write(new Dictionary<int, bool> { [0] = true }));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 3)]
    [InlineData(3, 3)]
    [InlineData(8, 17)]
    [InlineData(40, 89)]
    public void Maps_of_any_size_match_the_platform_serialiser_and_carry_its_bucket_count(int count, int hashSize)
    {
        // The bucket count is the one left after adding pairs one by one: 8 pairs outgrow 3 and
        // then 7 and end at 17, while an empty map has 0.
        var bytes = NrbfMapWriter.Write(Filled(count));

        Assert.Equal(Fixture($"map-{count}.bin"), bytes);
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        Assert.Equal(hashSize, root.GetInt32("HashSize"));
        // Version is expected to equal the number of pairs, as if each had been added once.
        Assert.Equal(count, root.GetInt32("Version"));
        // An empty map carries no KeyValuePairs member at all, so it must be tested for before it
        // is fetched.
        Assert.Equal(count > 0, root.HasMember("KeyValuePairs"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(40)]
    public void Write_read_write_gives_the_same_bytes_and_the_same_pairs_in_order(int count)
    {
        var map = new Dictionary<int, bool>();
        // Keys alternate between the two ends of the int range: 2147483647, -2147483647,
        // 2147483645 and so on. From two pairs up they are unsorted, so sorting them on the way
        // would fail the list comparison below.
        for (var i = 0; i < count; i++)
            map.Add(i % 2 == 0 ? int.MaxValue - i : int.MinValue + i, i % 2 == 1);

        var first = NrbfMapWriter.Write(map);
        var read = NrbfMapReader.Read(first);
        var second = NrbfMapWriter.Write(read!);

        // Compared as lists because comparing dictionaries would ignore the order of the pairs.
        Assert.Equal(map.ToList(), read!.ToList());
        Assert.Equal(first, second);
    }

    [Fact]
    public void The_real_serialisers_files_read_back_to_their_maps()
    {
        foreach (var count in new[] { 0, 1, 3, 8, 40 })
            Assert.Equal(Filled(count).ToList(), NrbfMapReader.Read(Fixture($"map-{count}.bin"))!.ToList());
        Assert.Equal([new KeyValuePair<int, bool>(0, true)], NrbfMapReader.Read(Fixture("owned-skins-0-true.bin"))!);
    }

    [Theory]
    [InlineData(4, 7)]
    [InlineData(17, 17)]
    [InlineData(18, 37)]
    [InlineData(197, 197)]
    [InlineData(198, 431)]
    [InlineData(432, 919)]
    [InlineData(5999471, 5999471)]
    [InlineData(5999472, 11998949)]
    public void Bucket_counts_follow_the_growth_of_a_map_filled_by_adds(int count, int hashSize)
    {
        // A count equal to a size still fits; one more moves to the next prime at or above twice
        // that size. So 197 stays at 197, but 198 needs at least 394 and gets 431. Likewise
        // 5999472 needs at least 11998942 and gets 11998949.
        Assert.Equal(hashSize, NrbfMapWriter.HashSizeFor(count));
    }

    [Fact]
    public void A_message_with_trailing_bytes_still_reads_its_own_map()
    {
        // Two whole messages back to back: the reader must stop at the end of the first and return
        // 3 pairs, not 40.
        var bytes = NrbfMapWriter.Write(Filled(3)).Concat(NrbfMapWriter.Write(Filled(40))).ToArray();
        Assert.Equal(Filled(3).ToList(), NrbfMapReader.Read(bytes)!.ToList());
    }

    [Theory]
    [InlineData("string.bin")]
    [InlineData("map-int-int.bin")]
    [InlineData("map-string-bool.bin")]
    [InlineData("list-int.bin")]
    public void Another_stored_type_is_refused(string file)
    {
        var e = Assert.Throws<InvalidDataException>(() => NrbfMapReader.Read(Fixture(file)));
        // Damaged input throws the same exception type, so the message is what shows that the
        // stored type was the reason.
        Assert.Contains("not a map from int to bool", e.Message);
    }

    [Fact]
    public void Every_truncation_of_a_map_is_refused()
    {
        var whole = NrbfMapWriter.Write(Filled(8));
        // Runs from the empty array up to one byte short; the full length is left out because it
        // is valid.
        for (var length = 0; length < whole.Length; length++)
            Assert.Throws<InvalidDataException>(() => NrbfMapReader.Read(whole[..length]));
    }

    [Fact]
    public void Three_zero_bytes_and_an_oversized_message_are_refused()
    {
        Assert.Throws<InvalidDataException>(() => NrbfMapReader.Read(new byte[3]));
        var big = new byte[NrbfMapReader.MaxBytes + 1];
        // The oversized buffer starts with a valid map, and trailing bytes alone are accepted, so
        // only its size can be the reason for refusal.
        NrbfMapWriter.Write(Filled(1)).CopyTo(big, 0);
        Assert.Contains("allowed", Assert.Throws<InvalidDataException>(() => NrbfMapReader.Read(big)).Message);
        Assert.Throws<InvalidDataException>(() => NrbfMapReader.Read(new MemoryStream(big)));
    }

    [Fact]
    public void A_stream_without_a_length_is_cut_at_the_cap()
    {
        var big = new byte[NrbfMapReader.MaxBytes + 100];
        NrbfMapWriter.Write(Filled(1)).CopyTo(big, 0);
        // With no Length to ask for, the reader can notice the excess only while reading.
        Assert.Throws<InvalidDataException>(() => NrbfMapReader.Read(new UnseekableStream(big)));
        Assert.Equal(Filled(3).ToList(), NrbfMapReader.Read(new UnseekableStream(NrbfMapWriter.Write(Filled(3))))!.ToList());
    }

    [Fact]
    public void A_pair_array_claiming_more_pairs_than_the_file_holds_is_refused_before_it_is_allocated()
    {
        var bytes = NrbfMapWriter.Write(Filled(3));
        var at = IndexOfArrayLength(bytes, 3);
        BitConverter.GetBytes(int.MaxValue).CopyTo(bytes, at);

        // The counter is per thread, so tests running in parallel do not disturb it. An array of
        // int.MaxValue pairs at 8 bytes each would take about 16 GB, far over the 4 MB allowed.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<InvalidDataException>(() => NrbfMapReader.Read(bytes));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 4_000_000);
    }

    [Fact]
    public void A_key_stored_twice_is_refused()
    {
        var bytes = NrbfMapWriter.Write(new Dictionary<int, bool> { [5] = true, [6] = false });
        // The last pair's key sits before its value and the message end.
        BitConverter.GetBytes(5).CopyTo(bytes, bytes.Length - 6);
        Assert.Contains("twice", Assert.Throws<InvalidDataException>(() => NrbfMapReader.Read(bytes)).Message);
    }

    [Fact]
    public void A_map_without_buckets_reads_as_empty_like_readers_elsewhere()
    {
        var bytes = NrbfMapWriter.Write(Filled(3));
        var at = IndexOfArrayLength(bytes, 3);
        // HashSize is the int right before the reference to the pair array, which ends the map's values.
        var hashSizeAt = IndexOf(bytes, [3, 0, 0, 0, 9, 3, 0, 0, 0]);
        Assert.True(hashSizeAt > 0 && hashSizeAt < at);
        // The three pairs are still in the bytes; a HashSize of 0 alone must make the map read as
        // empty.
        BitConverter.GetBytes(0).CopyTo(bytes, hashSizeAt);
        Assert.Empty(NrbfMapReader.Read(bytes)!);
    }

    [Fact]
    public void Random_damage_to_a_map_gives_a_map_or_the_one_refusal_and_nothing_else()
    {
        var whole = NrbfMapWriter.Write(Filled(8));
        // The fixed seed makes each run try the same damage.
        var random = new Random(7);
        for (var trial = 0; trial < 3000; trial++)
        {
            var bytes = (byte[])whole.Clone();
            var hits = 1 + random.Next(4);
            for (var h = 0; h < hits; h++)
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            try
            {
                // The result is ignored because a changed key or value can still form a valid map.
                // Any exception other than the one caught leaves the loop and fails the test.
                NrbfMapReader.Read(bytes);
            }
            catch (InvalidDataException)
            {
            }
        }

        for (var trial = 0; trial < 500; trial++)
        {
            var garbage = new byte[random.Next(1, 2000)];
            random.NextBytes(garbage);
            // About half the garbage gets the first 17 bytes of a valid message, its header, so
            // that decoding goes on into the records. Math.Min covers arrays shorter than that.
            if (random.Next(2) == 0)
                whole.AsSpan(0, Math.Min(17, garbage.Length)).CopyTo(garbage);
            try
            {
                NrbfMapReader.Read(garbage);
            }
            catch (InvalidDataException)
            {
            }
        }
    }

    /// <summary>Where the array record states its single length (record id 3, one dimension).</summary>
    private static int IndexOfArrayLength(byte[] bytes, int length) =>
        IndexOf(bytes, [7, 3, 0, 0, 0, 0, 1, 0, 0, 0, (byte)length, 0, 0, 0]) + 10;

    /// <summary>
    /// Gives the first match, or -1 if there is none. IndexOfArrayLength adds 10 to step over the
    /// record type, id, array kind and rank, and it puts the length in a single byte, so it suits
    /// lengths up to 255.
    /// </summary>
    private static int IndexOf(byte[] bytes, byte[] pattern) => bytes.AsSpan().IndexOf(pattern);

    private sealed class UnseekableStream(byte[] bytes) : Stream
    {
        private readonly MemoryStream _inner = new(bytes);

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        /// <summary>
        /// Hands out at most 1000 bytes a call, so a reader that expects one call to fill its
        /// buffer gets only part of the data.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => _inner.Read(buffer, offset, Math.Min(count, 1000));
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
