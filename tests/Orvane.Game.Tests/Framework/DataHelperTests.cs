/*
 * Checks how DataHelper stores a map from int to bool in a file named after its key, and what a
 * load gives when that file is missing, damaged, blocked or of another type. Each test first makes
 * a GameTestWorld, because DataHelper is called statically while its folder and log are read back
 * through that world. A test then writes through SaveData or straight to the file at PathOf, loads
 * again, and compares maps as ordered lists, files as bytes and failures as logged errors.
 * BadFiles supplies the damaged contents, one of them built by StringMessage.
 */
using System.Text;

namespace Orvane.Tests.Framework;

public sealed class DataHelperTests
{
    private const string Key = "OwnedSkins";

    /// <summary>
    /// Keys run from 0 to count - 1 and only key 0 is true, so Outfits(3) is 0:true, 1:false,
    /// 2:false. Maps of different counts differ, which lets a test tell which save a load came
    /// from.
    /// </summary>
    private static Dictionary<int, bool> Outfits(int count)
    {
        var map = new Dictionary<int, bool>();
        for (var i = 0; i < count; i++)
            map.Add(i, i == 0);
        return map;
    }

    private static string[] Errors(GameTestWorld t) => t.Log.Errors.ToArray();

    /// <summary>
    /// GetFiles leaves directories out, so the test that puts a directory in the file's place has
    /// to search with GetDirectories instead.
    /// </summary>
    private static string[] KeptAside(GameTestWorld t) => Directory.GetFiles(t.DataPath, Key + ".dat.bad-*");

    [Fact]
    public void A_key_never_saved_loads_the_default_and_logs_nothing()
    {
        using var t = new GameTestWorld();
        Assert.False(DataHelper.DataExist(Key));
        Assert.Null(DataHelper.LoadData<Dictionary<int, bool>>(Key));
        Assert.Empty(t.Log.Entries);
    }

    [Fact]
    public void A_saved_map_loads_back_equal_from_its_key_file_in_the_data_folder()
    {
        using var t = new GameTestWorld();
        var map = Outfits(4);

        // A successful save hands back the very instance it was given, so null is left to mean
        // failure.
        Assert.Same(map, DataHelper.SaveData(map, Key));

        var path = Path.Combine(t.DataPath, "OwnedSkins.dat");
        Assert.True(DataHelper.DataExist(Key));
        Assert.Equal(path, DataHelper.PathOf(Key));
        Assert.Equal(NrbfMapWriter.Write(map), File.ReadAllBytes(path));
        Assert.Equal(map.ToList(), DataHelper.LoadData<Dictionary<int, bool>>(Key)!.ToList());
        // The key's file must be the only one in the folder: a first save leaves no temporary or
        // previous copy behind.
        Assert.Equal([path], Directory.GetFiles(t.DataPath));
        Assert.Empty(t.Log.Entries);
    }

    [Fact]
    public void A_smaller_map_saved_over_a_larger_one_keeps_the_old_tail_and_still_loads_the_smaller()
    {
        using var t = new GameTestWorld();
        DataHelper.SaveData(Outfits(40), Key);
        var large = File.ReadAllBytes(DataHelper.PathOf(Key));

        DataHelper.SaveData(Outfits(2), Key);

        var small = NrbfMapWriter.Write(Outfits(2));
        var content = File.ReadAllBytes(DataHelper.PathOf(Key));
        // The two-entry map overwrites only the front of the file, and the rest stays from the
        // forty-entry save. A load therefore has to stop where the message ends, not where the
        // file ends.
        Assert.Equal(large.Length, content.Length);
        Assert.Equal(small, content[..small.Length]);
        Assert.Equal(large[small.Length..], content[small.Length..]);
        Assert.Equal(Outfits(2).ToList(), DataHelper.LoadData<Dictionary<int, bool>>(Key)!.ToList());
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        var whole = NrbfMapWriter.Write(Outfits(4));
        var garbage = new byte[600];
        new Random(3).NextBytes(garbage);
        // One byte over the reader's limit with a complete map in front: bytes after a map do not
        // stop a load, so only the size sets this case apart.
        var oversized = new byte[NrbfMapReader.MaxBytes + 1];
        whole.CopyTo(oversized, 0);
        return new TheoryData<string, byte[]>
        {
            { "three zero bytes", new byte[3] },
            { "truncated", whole[..(whole.Length / 2)] },
            { "garbage", garbage },
            { "oversized", oversized },
            { "a string", StringMessage("OwnedSkins") },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unreadable_file_logs_one_error_gives_the_default_and_is_kept_aside(string what, byte[] content)
    {
        using var t = new GameTestWorld();
        File.WriteAllBytes(DataHelper.PathOf(Key), content);

        // No earlier save exists in this world, so there is no previous map to fall back on and
        // the load gives null.
        Assert.Null(DataHelper.LoadData<Dictionary<int, bool>>(Key));

        var error = Assert.Single(Errors(t));
        Assert.StartsWith("Error loading data: ", error);
        Assert.False(DataHelper.DataExist(Key), what);
        // Assert.Single demands exactly one kept copy and returns its path, and the bytes in it
        // must be unchanged.
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(KeptAside(t))));

        // The next save starts a clean file that loads.
        DataHelper.SaveData(Outfits(4), Key);
        Assert.Equal(Outfits(4).ToList(), DataHelper.LoadData<Dictionary<int, bool>>(Key)!.ToList());
        // Still the one error from the first load: neither the new save nor the second load added
        // another.
        Assert.Single(Errors(t));
    }

    [Fact]
    public void A_directory_in_the_file_place_is_a_load_error_kept_aside_and_the_next_save_writes_the_file()
    {
        using var t = new GameTestWorld();
        // CreateDirectory makes both levels, so the directory standing at the file's path is not
        // empty when it is moved aside.
        Directory.CreateDirectory(Path.Combine(DataHelper.PathOf(Key), "inside"));

        Assert.Null(DataHelper.LoadData<Dictionary<int, bool>>(Key));

        Assert.StartsWith("Error loading data: ", Assert.Single(Errors(t)));
        Assert.Single(Directory.GetDirectories(t.DataPath, Key + ".dat.bad-*"));
        var map = Outfits(3);
        Assert.Same(map, DataHelper.SaveData(map, Key));
        Assert.Equal(map.ToList(), DataHelper.LoadData<Dictionary<int, bool>>(Key)!.ToList());
    }

    [Fact]
    public void A_damaged_file_gives_the_map_of_the_save_before_it_and_puts_it_back_at_the_next_commit()
    {
        using var t = new GameTestWorld();
        DataHelper.SaveData(Outfits(3), Key);
        // The second save is what leaves the three-entry map behind as the previous copy that the
        // load falls back on.
        DataHelper.SaveData(Outfits(4), Key);
        File.WriteAllBytes(DataHelper.PathOf(Key), new byte[3]);

        Assert.Equal(Outfits(3).ToList(), DataHelper.LoadData<Dictionary<int, bool>>(Key)!.ToList());
        Assert.StartsWith("Error loading data: ", Assert.Single(Errors(t)));
        Assert.Contains(t.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("OwnedSkins.dat.prev", StringComparison.Ordinal));

        // The flush is the commit that writes the recovered map to the key's own file. The bytes
        // then match a fresh three-entry write exactly, with no tail.
        t.World.Prefs.Flush();
        Assert.Equal(NrbfMapWriter.Write(Outfits(3)), File.ReadAllBytes(DataHelper.PathOf(Key)));
    }

    [Fact]
    public void A_map_loaded_as_another_type_is_a_load_error()
    {
        using var t = new GameTestWorld();
        DataHelper.SaveData(Outfits(2), Key);

        Assert.Null(DataHelper.LoadData<List<int>>(Key));

        Assert.StartsWith("Error loading data: ", Assert.Single(Errors(t)));

        // The file is sound: it stays where it is and still loads as what it holds.
        Assert.Empty(KeptAside(t));
        Assert.Equal(Outfits(2).ToList(), DataHelper.LoadData<Dictionary<int, bool>>(Key)!.ToList());
    }

    [Fact]
    public void Only_a_map_from_int_to_bool_is_stored()
    {
        using var t = new GameTestWorld();

        // The list fails for its type and the null map for being absent; each call logs one save
        // error, which makes the two counted below.
        Assert.Null(DataHelper.SaveData(new List<int> { 1 }, Key));
        Assert.Null(DataHelper.SaveData<Dictionary<int, bool>?>(null, Key));

        Assert.Equal(2, Errors(t).Count(e => e.StartsWith("Error saving data: ", StringComparison.Ordinal)));
        Assert.False(DataHelper.DataExist(Key));
    }

    [Fact]
    public void A_save_that_cannot_write_logs_a_save_error_and_gives_the_default()
    {
        using var t = new GameTestWorld();
        // The data folder's place is taken by a file, so nothing can be created in it.
        var blocked = Path.Combine(t.DataPath, "blocked");
        File.WriteAllText(blocked, "");
        t.World.PersistentDataPath = blocked;

        Assert.Null(DataHelper.SaveData(Outfits(2), Key));

        Assert.StartsWith("Error saving data: ", Assert.Single(Errors(t)));
        // Loading finds no file under the blocked path, which counts as never saved: it gives null
        // and the error count stays at one.
        Assert.Null(DataHelper.LoadData<Dictionary<int, bool>>(Key));
        Assert.Single(Errors(t));
    }

    [Theory]
    [InlineData("../OwnedSkins")]
    [InlineData("a/b")]
    [InlineData("")]
    [InlineData("..")]
    public void A_key_that_is_not_a_plain_file_name_never_touches_the_disk(string key)
    {
        using var t = new GameTestWorld();

        Assert.Null(DataHelper.SaveData(Outfits(1), key));
        Assert.Null(DataHelper.LoadData<Dictionary<int, bool>>(key));
        Assert.False(DataHelper.DataExist(key));

        Assert.Empty(Directory.GetFileSystemEntries(t.DataPath));
        // "../OwnedSkins" would resolve to the folder above the data folder, so looking inside the
        // data folder alone would miss it.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(t.DataPath)!, "OwnedSkins.dat")));
        // One error comes from the save and one from the load; DataExist answers false without
        // logging.
        Assert.Equal(2, Errors(t).Length);
    }

    [Fact]
    public void A_write_left_unfinished_beside_the_file_changes_nothing_that_loads()
    {
        using var t = new GameTestWorld();
        DataHelper.SaveData(Outfits(3), Key);
        // The leftover holds the first 100 bytes of an eight-entry map, so reading it by mistake
        // could not give the three entries expected next. The later save must also get past it.
        File.WriteAllBytes(DataHelper.PathOf(Key) + ".tmp", NrbfMapWriter.Write(Outfits(8))[..100]);

        Assert.Equal(Outfits(3).ToList(), DataHelper.LoadData<Dictionary<int, bool>>(Key)!.ToList());
        DataHelper.SaveData(Outfits(4), Key);
        Assert.Equal(Outfits(4).ToList(), DataHelper.LoadData<Dictionary<int, bool>>(Key)!.ToList());
        Assert.Empty(t.Log.Entries);
    }

    /// <summary>A message whose root is a string: header, one string record, end.</summary>
    private static byte[] StringMessage(string text)
    {
        // The length byte counts characters while the payload is UTF-8 bytes, so the two agree
        // only for short ASCII text; "OwnedSkins" gives 10.
        var bytes = new List<byte> { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 6, 1, 0, 0, 0, (byte)text.Length };
        bytes.AddRange(Encoding.UTF8.GetBytes(text));
        bytes.Add(11);
        return bytes.ToArray();
    }
}
