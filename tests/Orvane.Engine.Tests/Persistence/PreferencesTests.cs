/*
 * Exercises Preferences, a store of ints, floats and strings by key, kept in one file in a data
 * folder. Open builds a new store over the same TestWorld path, so a second Open sees only what
 * Flush put on disk and plays the part of a restart. The store commits through the SaveFolder it
 * exposes as Saves, so a flush also writes other registered files, and a damaged file falls back
 * to the flush before it. Stores opened from one world share its log, so error counts add up
 * across them.
 */
using System.Buffers;

namespace Orvane.Engine.Tests.Persistence;

public sealed class PreferencesTests
{
    private static Preferences Open(TestWorld t) => new(t.DataPath, t.World.Log);

    [Fact]
    public void Values_read_back_by_kind_and_missing_keys_give_the_default()
    {
        using var t = new TestWorld();
        var p = Open(t);
        p.SetInt("i", 7);
        p.SetFloat("f", 0.1f);
        p.SetString("s", "/Root/Pad_PaidMoney");
        Assert.Equal(7, p.GetInt("i"));
        Assert.Equal(0.1f, p.GetFloat("f"));
        Assert.Equal("/Root/Pad_PaidMoney", p.GetString("s"));
        Assert.Equal(3, p.GetInt("missing", 3));
        Assert.Equal(0, p.GetInt("f"));
        Assert.True(p.HasKey("i"));
        p.DeleteKey("i");
        Assert.False(p.HasKey("i"));
    }

    [Fact]
    public void An_unflushed_value_is_lost_to_a_new_store_and_a_flushed_one_survives_bit_for_bit()
    {
        using var t = new TestWorld();
        var p = Open(t);
        p.SetFloat("kept", 1f / 3f);
        // The key looks like a path but must stay plain data inside the file; the single-file
        // check below would catch a stray file in the folder.
        p.SetInt("a/../../b", 5);
        p.Flush();
        p.SetInt("lost", 1);

        var again = Open(t);
        Assert.Equal(1f / 3f, again.GetFloat("kept"));
        Assert.Equal(5, again.GetInt("a/../../b"));
        Assert.False(again.HasKey("lost"));
        Assert.Single(Directory.GetFiles(t.DataPath));
    }

    [Fact]
    public void A_flush_commits_the_other_files_pending_in_the_folder()
    {
        using var t = new TestWorld();
        var p = Open(t);
        var other = new Balance();
        p.Saves.Register(other);
        p.SetInt("deposit", 50);
        p.Flush();
        // Flush is called on the preferences alone, yet the registered file's byte 50 must be on
        // disk too.
        Assert.Equal([50], File.ReadAllBytes(Path.Combine(t.DataPath, "balance.bin")));
        Assert.Equal(50, Open(t).GetInt("deposit"));
    }

    [Fact]
    public void A_damaged_file_gives_the_previous_flush_and_the_next_flush_writes_a_sound_file()
    {
        using var t = new TestWorld();
        var p = Open(t);
        p.SetInt("step", 1);
        p.Flush();
        p.SetInt("step", 2);
        p.Flush();
        var path = Path.Combine(t.DataPath, Preferences.FileName);
        // The second flush kept step 1 as the earlier generation, so cutting the current file to
        // 20 bytes leaves 1 to read, not 2.
        File.WriteAllBytes(path, File.ReadAllBytes(path)[..20]);

        var after = Open(t);
        Assert.Equal(1, after.GetInt("step"));
        Assert.StartsWith("Error loading data: ", Assert.Single(t.Log.Errors));
        // Nothing was set since opening, yet this flush must replace the damaged file: the next
        // open reads 1 and logs no second error.
        after.Flush();
        Assert.Equal(1, Open(t).GetInt("step"));
        Assert.Single(t.Log.Errors);
    }

    [Fact]
    public void A_saved_number_outside_its_range_is_brought_in_with_a_warning()
    {
        using var t = new TestWorld();
        var p = Open(t);
        p.SetInt("level", -7);
        p.SetFloat("clean", float.NaN);
        Assert.Equal(0, p.GetInt("level", 0, 0, 3));
        // NaN compares false with both bounds, so a plain clamp would let it through.
        Assert.Equal(1f, p.GetFloat("clean", 1f, 0f, 1f));
        Assert.Equal(3, p.GetInt("missing", 3, 0, 3));
        // Two warnings, for -7 and NaN; the missing key gives its default without one.
        Assert.Equal(2, t.Log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void A_corrupt_file_is_logged_kept_aside_and_gives_defaults()
    {
        using var t = new TestWorld();
        File.WriteAllText(Path.Combine(t.DataPath, Preferences.FileName), "{\"values\": [ {\"key\": 3");
        var p = Open(t);
        Assert.False(p.HasKey("x"));
        Assert.Contains(t.Log.Errors, e => e.StartsWith("Error loading data: "));
        Assert.Contains(Directory.GetFiles(t.DataPath), f => Path.GetFileName(f).StartsWith(Preferences.FileName + ".bad-"));
        p.SetInt("x", 1);
        p.Flush();
        Assert.Equal(1, Open(t).GetInt("x"));
    }

    // Stands for the balance file: pending until a commit writes it.
    private sealed class Balance : ISavedFile
    {
        public string FileName => "balance.bin";

        /// <summary>
        /// Starts out true, so the file is pending as soon as it is registered; only Committed
        /// clears it.
        /// </summary>
        public bool HasPendingWrite { get; private set; } = true;

        public void Serialize(IBufferWriter<byte> into) => into.Write([(byte)50]);

        public void Committed() => HasPendingWrite = false;
    }
}
