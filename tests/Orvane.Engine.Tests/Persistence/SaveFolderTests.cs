/*
 * Exercises SaveFolder, which commits registered files together through a journal, keeps the file
 * each write replaced as an earlier generation, and can write in the background. The TextFile
 * stubs hold text that starts with "gen" and a number, so an assertion shows which commit reached
 * the disk. Tests steer a commit through the AtStage callback: it throws to imitate a killed
 * process, or blocks, through HeldWrite, to keep a background write unfinished. A new SaveFolder
 * over the same path then plays the restart.
 */
using System.Buffers;
using System.Text;

namespace Orvane.Engine.Tests.Persistence;

public sealed class SaveFolderTests
{
    private sealed class TextFile : ISavedFile
    {
        public TextFile(string name) => FileName = name;

        public string FileName { get; }

        /// <summary>
        /// Both the content and the pending flag: setting it asks for a write, and Committed clears
        /// it, so a test sets it again for each generation.
        /// </summary>
        public string? Pending { get; set; }

        public bool HasPendingWrite => Pending != null;

        /// <summary>
        /// Throws when Pending is null, so HasPendingWrite has to be checked before this is called.
        /// </summary>
        public void Serialize(IBufferWriter<byte> into) => into.Write(Encoding.UTF8.GetBytes(Pending!));

        public void Committed() => Pending = null;
    }

    /// <summary>
    /// Must pass out of Commit unhandled, as a real kill would leave no chance to clean up. A write
    /// error such as IOException is logged and retried instead.
    /// </summary>
    private sealed class ProcessKilled : Exception
    {
    }

    /// <summary>
    /// Writes in the foreground, with fresh stubs that have nothing pending. A second call on the
    /// same world stands for starting the program again.
    /// </summary>
    private static (SaveFolder Saves, TextFile A, TextFile B) Open(TestWorld t)
    {
        var saves = new SaveFolder(t.DataPath, t.World.Log);
        var a = new TextFile("a.txt");
        var b = new TextFile("b.txt");
        saves.Register(a);
        saves.Register(b);
        return (saves, a, b);
    }

    private static string? Read(TestWorld t, string name, SaveFolder saves, out SavedFileRead how)
    {
        // The callback tells Load that content is damaged by throwing InvalidDataException, here
        // for text that does not start with "gen". Files over 1000 bytes count as damaged too.
        how = saves.Load(name, 1000, bytes => Encoding.UTF8.GetString(bytes) is var s && s.StartsWith("gen", StringComparison.Ordinal)
            ? s
            : throw new InvalidDataException($"{name} is damaged."), out var value);
        return value;
    }

    // Stopped at each point of a commit, the folder opened again holds both old files or both new ones, never one of each.
    [Theory]
    [InlineData("Snapshotted", 0, "gen1")]
    [InlineData("Begun", 0, "gen1")]
    [InlineData("NewFilesWritten", 0, "gen1")]
    [InlineData("Journaled", 0, "gen2")]
    [InlineData("FileReplaced", 0, "gen2")]
    [InlineData("FileReplaced", 1, "gen2")]
    public void A_commit_stopped_anywhere_lands_whole_or_not_at_all(string stageName, int skip, string expected)
    {
        // The journal is the turning point. Stopped before it is written, the old pair stands;
        // from then on the new pair must appear, even if neither or only one file was replaced,
        // because opening the folder again completes the commit.
        var stage = Enum.Parse<CommitStage>(stageName);
        using var t = new TestWorld();
        var (saves, a, b) = Open(t);
        a.Pending = "gen1 a";
        b.Pending = "gen1 b";
        Assert.True(saves.Commit());

        a.Pending = "gen2 a";
        b.Pending = "gen2 b";
        var seen = 0;
        saves.AtStage = s =>
        {
            // The counter moves only when the stage matches, so FileReplaced with skip 1 lets the
            // first replacement pass and stops at the second.
            if (s == stage && seen++ == skip)
                throw new ProcessKilled();
        };
        Assert.Throws<ProcessKilled>(() => saves.Commit());

        var (again, _, _) = Open(t);
        Assert.Equal(expected + " a", Read(t, "a.txt", again, out _));
        Assert.Equal(expected + " b", Read(t, "b.txt", again, out _));
        // Picking up after a stop is normal work: it logs no error, leaves no journal and sets
        // nothing aside as damaged.
        Assert.Empty(t.Log.Errors);
        Assert.False(File.Exists(Path.Combine(t.DataPath, SaveFolder.JournalName)));
        Assert.Empty(Directory.GetFiles(t.DataPath, "*.bad-*"));
    }

    [Fact]
    public void Only_files_with_pending_writes_are_written_and_each_keeps_the_generation_it_replaced()
    {
        using var t = new TestWorld();
        var (saves, a, b) = Open(t);
        a.Pending = "gen1 a";
        saves.Commit();
        a.Pending = "gen2 a";
        saves.Commit();
        b.Pending = "gen1 b";
        saves.Commit();

        Assert.Equal("gen2 a", File.ReadAllText(saves.PathOf("a.txt")));
        // The third commit had only b pending, so it must leave a's earlier generation at gen1. b
        // has replaced nothing and therefore has none.
        Assert.Equal("gen1 a", File.ReadAllText(saves.PathOf("a.txt") + SaveFolder.PreviousSuffix));
        Assert.False(File.Exists(saves.PathOf("b.txt") + SaveFolder.PreviousSuffix));
        // The full listing also catches a leftover journal or temporary file.
        Assert.Equal(["a.txt", "a.txt.prev", "b.txt"], Directory.GetFileSystemEntries(t.DataPath).Select(Path.GetFileName).Order());
    }

    // Holds the writer at its first commit's new files until released, so a test can ask for commits meanwhile.
    private sealed class HeldWrite
    {
        private readonly ManualResetEventSlim _reached = new();
        private readonly ManualResetEventSlim _release = new();
        /// <summary>
        /// Counts arrivals at the held stage, so later writes go straight through.
        /// </summary>
        private int _writes;

        /// <summary>
        /// Takes over the folder's AtStage callback, so create it before the first commit. The
        /// optional action runs after release, inside the callback, so what it throws becomes a
        /// failure of that write.
        /// </summary>
        public HeldWrite(SaveFolder saves, Action? thenFail = null) => saves.AtStage = s =>
        {
            if (s != CommitStage.NewFilesWritten || _writes++ > 0)
                return;
            _reached.Set();
            // The time limit turns a forgotten Release into a failure instead of a hang.
            Assert.True(_release.Wait(TimeSpan.FromSeconds(30)), "never released");
            thenFail?.Invoke();
        };

        /// <summary>
        /// Once this returns, the writer is stopped inside the commit, with its new files written
        /// but not yet in place.
        /// </summary>
        public void WaitReached() => Assert.True(_reached.Wait(TimeSpan.FromSeconds(30)), "the write never began");

        public void Release() => _release.Set();
    }

    [Fact]
    public async Task Commits_asked_for_during_a_write_return_at_once_and_only_the_newest_lands_after_it()
    {
        using var t = new TestWorld();
        var saves = new SaveFolder(t.DataPath, t.World.Log, writeInBackground: true);
        var (a, b) = (new TextFile("a.txt"), new TextFile("b.txt"));
        saves.Register(a);
        saves.Register(b);
        var held = new HeldWrite(saves);
        for (var i = 1; i <= 20; i++)
        {
            a.Pending = $"gen{i} a";
            // b changes only at i = 1, 4, 7 and so on up to 19. Its newest content is thus older
            // than the last commit and must be carried into it, not dropped.
            if (i % 3 == 1)
                b.Pending = $"gen{i} b";
            Assert.True(saves.Commit());
            // Makes sure the first write has begun, so commits 2 to 20 all arrive while it is
            // held.
            if (i == 1)
                held.WaitReached();
        }

        // Every commit returned while the first was still being written; a waiting one waits for the newest too.
        var closing = Task.Run(() => saves.Commit(wait: true));
        // The delay has to win: the waiting commit may not finish while the write is held.
        Assert.NotSame(closing, await Task.WhenAny(closing, Task.Delay(200)));
        held.Release();
        Assert.True(await closing.WaitAsync(TimeSpan.FromSeconds(30)));

        Assert.Equal("gen20 a", File.ReadAllText(saves.PathOf("a.txt")));
        // An earlier generation of gen1 shows that gen2 to gen19 never reached the disk; a landed
        // gen19 would be here instead.
        Assert.Equal("gen1 a", File.ReadAllText(saves.PathOf("a.txt") + SaveFolder.PreviousSuffix));
        Assert.Equal("gen19 b", File.ReadAllText(saves.PathOf("b.txt")));
        Assert.Equal("gen1 b", File.ReadAllText(saves.PathOf("b.txt") + SaveFolder.PreviousSuffix));
        Assert.False(File.Exists(saves.PathOf(SaveFolder.JournalName)));
        Assert.Empty(t.Log.Errors);
    }

    [Fact]
    public void A_write_that_fails_while_newer_content_waits_lands_with_it_in_the_next_commit()
    {
        using var t = new TestWorld();
        var saves = new SaveFolder(t.DataPath, t.World.Log, writeInBackground: true);
        var (a, b) = (new TextFile("a.txt") { Pending = "gen1 a" }, new TextFile("b.txt") { Pending = "gen1 b" });
        saves.Register(a);
        saves.Register(b);
        var held = new HeldWrite(saves, () => throw new IOException("the disk is full"));
        // Returns true although this write fails later: without waiting, a background commit
        // reports only that it was accepted.
        Assert.True(saves.Commit());
        held.WaitReached();
        a.Pending = "gen2 a";
        Assert.True(saves.Commit());
        held.Release();

        // The failed commit's b rides the next; its a is replaced by the newer one, which lands without it before.
        Assert.True(saves.Commit(wait: true));
        Assert.Equal("gen2 a", File.ReadAllText(saves.PathOf("a.txt")));
        Assert.Equal("gen1 b", File.ReadAllText(saves.PathOf("b.txt")));
        Assert.False(File.Exists(saves.PathOf("a.txt") + SaveFolder.PreviousSuffix));
        // Only the failed write is logged; the commits after it add nothing.
        Assert.Equal(SaveFolder.SaveErrorPrefix + "the disk is full", Assert.Single(t.Log.Errors));
    }

    [Fact]
    public async Task A_frame_waits_only_for_a_write_still_not_on_disk_after_its_allowance_of_game_time()
    {
        using var t = new TestWorld();
        var world = new World(new WorldOptions { PersistentDataPath = t.DataPath, LogSink = t.Log, SaveInBackground = true });
        var a = new TextFile("a.txt") { Pending = "gen1 a" };
        world.Saves.Register(a);
        var held = new HeldWrite(world.Saves);
        // Three frames make 3 / 3.5, about 0.86 of the allowance, and the fourth makes about 1.14,
        // so the limit falls between them.
        var frame = (float)(SaveFolder.WriteAllowance / 3.5);
        // A step before the commit shows that the allowance is counted from the commit. Counted
        // from the start of the world, the third step of the loop would already block.
        world.Step(frame);
        Assert.True(world.Saves.Commit());
        held.WaitReached();

        // Frames within the allowance run while the write is held; the first past it waits for the write.
        for (var i = 0; i < 3; i++)
            world.Step(frame);
        var late = Task.Run(() => world.Step(frame));
        Assert.NotSame(late, await Task.WhenAny(late, Task.Delay(200)));
        // While held, the content is not yet under its final name, so the frame is waiting for
        // exactly this write.
        Assert.False(File.Exists(world.Saves.PathOf("a.txt")));
        held.Release();
        await late.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal("gen1 a", File.ReadAllText(world.Saves.PathOf("a.txt")));
    }

    [Fact]
    public void A_flush_written_in_the_background_allocates_nothing_on_the_calling_thread_once_warm()
    {
        using var t = new TestWorld();
        var saves = new SaveFolder(t.DataPath, t.World.Log, writeInBackground: true);
        var prefs = new Preferences(saves);
        prefs.SetString("name", "keeper");
        // Warm-up rounds let one-off allocations happen before the measuring starts.
        for (var i = 0; i < 10; i++)
        {
            prefs.SetInt("int", i);
            prefs.SetFloat("float", i + 0.1f);
            prefs.Flush();
        }

        // Allocated before the loop so that it does not count. Rounds 10 to 59 fill slots 0 to 49.
        var allocated = new long[50];
        for (var i = 10; i < 60; i++)
        {
            // Counts this thread only; what the background writer allocates is left out.
            var before = GC.GetAllocatedBytesForCurrentThread();
            prefs.SetInt("int", i);
            prefs.SetFloat("float", i + 0.1f);
            prefs.Flush();
            allocated[i - 10] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The last flush may still be under way; without this wait the new store below could read
        // an older round.
        saves.WaitForWrites();
        // The runtime's own one-off work (the folder's lock first met by the writer under a loaded run, say) may
        // land in a single flush; a flush's own work would show in every one.
        Assert.True(allocated.Count(b => b != 0) <= 1, string.Join(",", allocated));
        var again = new Preferences(new SaveFolder(t.DataPath, t.World.Log));
        Assert.Equal((59, 59.1f, "keeper"), (again.GetInt("int"), again.GetFloat("float"), again.GetString("name")));
        Assert.Empty(t.Log.Errors);
    }

    /// <summary>
    /// Errors are counted per generation that is found and unusable, so a missing earlier one adds
    /// none: two for both damaged, one for none kept. "ge" fails for lacking the full "gen" prefix,
    /// and 1001 bytes is one over the limit Read passes.
    /// </summary>
    public static TheoryData<string, Action<string>, Action<string>?, string?, SavedFileRead, int> Damage => new()
    {
        // name, damage to the file, damage to its earlier generation, what is read, how, errors logged
        { "truncated", p => File.WriteAllText(p, "ge"), null, "gen1 a", SavedFileRead.Previous, 1 },
        { "empty", p => File.WriteAllBytes(p, []), null, "gen1 a", SavedFileRead.Previous, 1 },
        { "a directory in its place", p => { File.Delete(p); Directory.CreateDirectory(p); }, null, "gen1 a", SavedFileRead.Previous, 1 },
        { "too large", p => File.WriteAllBytes(p, new byte[1001]), null, "gen1 a", SavedFileRead.Previous, 1 },
        { "both generations damaged", p => File.WriteAllText(p, "junk"), p => File.WriteAllText(p, "junk"), null, SavedFileRead.Damaged, 2 },
        { "no earlier generation", p => File.WriteAllText(p, "junk"), File.Delete, null, SavedFileRead.Damaged, 1 },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_kept_aside_and_its_earlier_generation_read(
        string name, Action<string> damage, Action<string>? damagePrevious, string? expected, SavedFileRead how, int errors)
    {
        using var t = new TestWorld();
        var (saves, a, _) = Open(t);
        // Two commits are needed before the damage: they leave gen2 in a.txt and gen1 as its
        // earlier generation.
        a.Pending = "gen1 a";
        saves.Commit();
        a.Pending = "gen2 a";
        saves.Commit();
        var path = saves.PathOf("a.txt");
        damage(path);
        damagePrevious?.Invoke(path + SaveFolder.PreviousSuffix);

        var (again, aAgain, _) = Open(t);
        Assert.Equal(expected, Read(t, "a.txt", again, out var read));
        Assert.Equal(how, read);
        Assert.Equal(errors, t.Log.Errors.Count());
        Assert.All(t.Log.Errors, e => Assert.StartsWith(SaveFolder.LoadErrorPrefix, e));
        if (how == SavedFileRead.Previous)
            Assert.Contains(t.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("a.txt.prev", StringComparison.Ordinal));
        // Reading has moved the damaged file or directory to a .bad- name, so its place is free
        // for the next commit.
        Assert.False(File.Exists(path) || Directory.Exists(path), name);
        Assert.NotEmpty(Directory.GetFileSystemEntries(t.DataPath, "a.txt.bad-*"));

        // The next commit puts a sound file back.
        aAgain.Pending = "gen3 a";
        Assert.True(again.Commit());
        // Reads through another new folder, so the text has to come from disk.
        Assert.Equal("gen3 a", Read(t, "a.txt", new SaveFolder(t.DataPath, t.World.Log), out _));
    }

    [Fact]
    public void A_directory_that_appears_in_a_file_place_is_kept_aside_and_the_file_written()
    {
        using var t = new TestWorld();
        var (saves, a, _) = Open(t);
        // The inner directory makes the obstacle non-empty, and finding it again below proves that
        // the contents were moved, not deleted.
        Directory.CreateDirectory(Path.Combine(saves.PathOf("a.txt"), "inside"));
        a.Pending = "gen1 a";

        Assert.True(saves.Commit());

        Assert.Equal("gen1 a", File.ReadAllText(saves.PathOf("a.txt")));
        Assert.True(Directory.Exists(Path.Combine(Assert.Single(Directory.GetDirectories(t.DataPath, "a.txt.bad-*")), "inside")));
        // The commit succeeds, yet the obstacle is still reported as one error.
        Assert.StartsWith(SaveFolder.SaveErrorPrefix, Assert.Single(t.Log.Errors));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_commit_that_cannot_write_is_logged_and_stays_pending_for_the_next(bool inBackground)
    {
        using var t = new TestWorld();
        var blocked = Path.Combine(t.DataPath, "blocked");
        // A file under the folder's name makes every write fail without needing special
        // permissions.
        File.WriteAllText(blocked, "a file where the folder should be");
        var saves = new SaveFolder(blocked, t.World.Log, inBackground);
        var a = new TextFile("a.txt") { Pending = "gen1 a" };
        saves.Register(a);

        // Waiting makes the background case return the outcome of the write, so both cases must
        // give false here.
        Assert.False(saves.Commit(wait: true));
        Assert.StartsWith(SaveFolder.SaveErrorPrefix, Assert.Single(t.Log.Errors));

        // Once the folder can be written, the next commit lands what the failed one held.
        File.Delete(blocked);
        var b = new TextFile("b.txt") { Pending = "gen1 b" };
        saves.Register(b);
        Assert.True(saves.Commit(wait: true));
        // a was never set again, so its text can only come from what the failed commit held, and
        // it lands together with the newly registered b.
        Assert.Equal("gen1 a", File.ReadAllText(Path.Combine(blocked, "a.txt")));
        Assert.Equal("gen1 b", File.ReadAllText(Path.Combine(blocked, "b.txt")));
    }
}
