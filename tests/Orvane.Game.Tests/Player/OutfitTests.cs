/*
 * Checks the keeper's outfits: which one is shown, which are owned, and how both are saved and
 * read back. Wardrobe writes the saved state into a fresh folder first and builds the game core on
 * it afterwards, because the keeper takes up its outfits at start. The tests then use
 * ActivateSkin, SkinPreview and SkinPreviewEnd, and compare the shown objects, the saved
 * preference and the bytes of the owned-outfits file. Map makes those bytes with the game's map
 * writer.
 */
namespace Orvane.Tests.Player;

public sealed class OutfitTests
{
    /// <summary>The game core with the keeper in its five outfits, on a save prepared before the scene loads.</summary>
    private sealed class Wardrobe : IDisposable
    {
        private readonly GameTestWorld _t;

        /// <summary>
        /// A null activeSkin or ownedFile means that nothing is saved for it, as on a first run.
        /// Setting holdOwnedFile needs an ownedFile too, because the file is opened with
        /// FileMode.Open, which fails if it does not exist.
        /// </summary>
        public Wardrobe(int? activeSkin = null, byte[]? ownedFile = null, Action<PlayerController>? dress = null, bool holdOwnedFile = false)
        {
            // A new folder for each instance keeps tests from reading each other's saves.
            var dataPath = Path.Combine(Path.GetTempPath(), "orvane-game-tests", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dataPath);
            if (activeSkin is { } a)
            {
                var prefs = new Preferences(dataPath, new Log(new CaptureLogSink()));
                prefs.SetInt(Constants.Prefs.ACTIVE_SKIN, a);
                // The preference must be on disk before the game world opens the same folder with
                // its own Preferences.
                prefs.Flush();
            }

            if (ownedFile != null)
                File.WriteAllBytes(Path.Combine(dataPath, PlayerController.OwnedSkinsKey + ".dat"), ownedFile);

            // Another program holding the file while the game starts: it cannot be read, but it is fine.
            using var held = holdOwnedFile
                ? new FileStream(Path.Combine(dataPath, PlayerController.OwnedSkinsKey + ".dat"), FileMode.Open, FileAccess.ReadWrite, FileShare.None)
                : null;
            // The held stream closes only when the constructor returns, so the build and the first
            // step both run while the file is locked. The tests can open the file afterwards.
            _t = new GameTestWorld(dataPath: dataPath);
            World.Build(() =>
            {
                C = GameScene.BuildCore(World);
                // Runs while the scene is being built, so changed outfits are in place before the
                // first step.
                dress?.Invoke(C.Player);
            });
            _t.Step();
        }

        public World World => _t.World;
        public CaptureLogSink Log => _t.Log;
        public GameController C { get; private set; } = null!;
        public PlayerController Keeper => C.Player;
        public string FilePath => Path.Combine(_t.DataPath, PlayerController.OwnedSkinsKey + ".dat");

        public byte[] File_ => File.ReadAllBytes(FilePath);

        /// <summary>
        /// Reads through a new Preferences object, so the result is what is on disk and not what
        /// the game has in memory. -99 stands for a missing entry.
        /// </summary>
        public int SavedActiveSkin => new Preferences(_t.DataPath, new Log(new CaptureLogSink())).GetInt(Constants.Prefs.ACTIVE_SKIN, -99);

        /// <summary>Index of the one outfit whose objects are all shown while every other outfit's are hidden; -1 otherwise.</summary>
        public int Shown()
        {
            var shown = -1;
            for (var i = 0; i < Keeper.skins.Count; i++)
            {
                var objects = Keeper.skins[i].skinObjects;
                // All is true for an empty array, so an outfit without objects counts as shown.
                // Use this method only where each outfit has objects.
                if (objects.All(o => o.ActiveSelf))
                {
                    // A second outfit fully shown makes the answer unclear, so it gives -1.
                    if (shown >= 0)
                        return -1;
                    shown = i;
                }
                else if (objects.Any(o => o.ActiveSelf))
                {
                    // An outfit with only some of its objects on is half changed, which also
                    // counts as a failure.
                    return -1;
                }
            }

            return shown;
        }

        public void Step(int frames = 1) => _t.Step(frames);

        public void Dispose()
        {
            // The world goes first, so that it is done with the folder before the folder is
            // deleted. A folder that still cannot be deleted is left behind and does not fail the
            // test.
            _t.Dispose();
            try
            {
                Directory.Delete(_t.DataPath, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static byte[] Map(params bool[] owned)
    {
        var map = new Dictionary<int, bool>();
        // The position is the outfit's index, so Map(true, false) gives 0 as owned and 1 as not
        // owned.
        for (var i = 0; i < owned.Length; i++)
            map[i] = owned[i];
        return NrbfMapWriter.Write(map);
    }

    private static byte[] Map(Dictionary<int, bool> map) => NrbfMapWriter.Write(map);

    [Fact]
    public void an_owned_outfits_file_that_cannot_be_read_at_start_is_kept_aside_whole_and_a_sound_one_written()
    {
        // Outfit 1 is owned in this file but is neither outfit 0 nor the worn outfit 3. It is
        // missing from the new file, which shows that ownership started over.
        var owned = Map(true, true, false, true, false);
        using var w = new Wardrobe(activeSkin: 3, ownedFile: owned, holdOwnedFile: true);
        Assert.Contains(w.Log.Errors, e => e.StartsWith(DataHelper.LoadErrorPrefix));
        // Single demands exactly one file set aside, and its bytes must equal the old save, so the
        // player's data is not lost.
        Assert.Equal(owned, File.ReadAllBytes(Assert.Single(Directory.GetFiles(Path.GetDirectoryName(w.FilePath)!, "OwnedSkins.dat.bad-*"))));

        // The saved outfit is worn, so it is owned; the rest start over.
        Assert.Equal(Map(true, false, false, true, false), w.File_);
    }

    [Fact]
    public void a_first_run_owns_and_wears_outfit_0_and_saves_both()
    {
        using var w = new Wardrobe();
        Assert.Equal(5, w.Keeper.skins.Count);
        Assert.Equal(0, w.Keeper.GetActiveSkinIndex());
        Assert.Equal(0, w.Shown());
        Assert.Equal(0, w.SavedActiveSkin);
        Assert.Equal(Map(true, false, false, false, false), w.File_);
        Assert.Equal(new[] { true, false, false, false, false }, Enumerable.Range(0, 5).Select(i => w.Keeper.GetOwnedSkinData()[i]));
    }

    /// <summary>
    /// Each row gives a name, a saved file and the ownership expected for the five outfits. In the
    /// last row the file has five entries, the right number, but only keys 0 and 2 are outfits. So
    /// entries must be matched by key: 7, 9 and 11 are dropped, and the missing 1, 3 and 4 become
    /// not owned.
    /// </summary>
    public static TheoryData<string, byte[], bool[]> SavedFiles => new()
    {
        { "as many entries as outfits", Map(true, false, true, false, false), new[] { true, false, true, false, false } },
        // Outfits were added to the game: the new ones start not owned.
        { "fewer entries", Map(true, true), new[] { true, true, false, false, false } },
        // Outfits were taken out: the ones left keep what the file says.
        { "more entries", Map(true, false, false, true, false, true, true), new[] { true, false, false, true, false } },
        { "other keys", Map(new Dictionary<int, bool> { [0] = true, [2] = true, [7] = true, [9] = false, [11] = true }), new[] { true, false, true, false, false } },
    };

    [Theory]
    [MemberData(nameof(SavedFiles))]
    public void a_saved_file_is_read_into_one_entry_per_outfit_and_written_back(string why, byte[] file, bool[] owned)
    {
        // Outfit 0 is owned in every row, so wearing it at start does not change the expected
        // ownership.
        using var w = new Wardrobe(activeSkin: 0, ownedFile: file);
        Assert.True(w.Keeper.GetOwnedSkinData().Count == 5, why);
        Assert.Equal(owned, Enumerable.Range(0, 5).Select(i => w.Keeper.GetOwnedSkinData()[i]));
        // Written over the old file without truncating it: a longer old message leaves a tail no reader reaches.
        var expected = Map(owned);
        Assert.Equal(expected, w.File_.AsSpan(0, expected.Length).ToArray());
        // The reader must give the same result from the whole file, including any tail. Sorting by
        // key lines the entries up with the expected array, as a dictionary promises no order.
        Assert.Equal(owned, NrbfMapReader.Read(w.File_)!.OrderBy(e => e.Key).Select(e => e.Value));
    }

    [Fact]
    public void an_unreadable_file_is_kept_aside_and_the_keeper_starts_with_outfit_0()
    {
        var junk = Map(true, true, true, true, true);
        junk[^3] ^= 0x5A;
        // Without its last 12 bytes the message breaks off before its end, so it cannot be read as
        // a map.
        junk = junk[..^12];
        using var w = new Wardrobe(activeSkin: 3, ownedFile: junk);

        Assert.Contains(w.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith(DataHelper.LoadErrorPrefix, StringComparison.Ordinal));
        var aside = Directory.GetFiles(Path.GetDirectoryName(w.FilePath)!, PlayerController.OwnedSkinsKey + ".dat.bad-*");
        Assert.Equal(junk, File.ReadAllBytes(Assert.Single(aside)));
        // The saved outfit 3 is worn and owned again; nothing else survives the bad file.
        Assert.Equal(3, w.Shown());
        // The damaged file was made from a map owning all five outfits, so nothing was rescued
        // from it. Outfit 0 is owned from the start and outfit 3 because it is worn.
        Assert.Equal(Map(true, false, false, true, false), w.File_);
    }

    [Fact]
    public void the_saved_outfit_is_worn_at_start_and_an_unknown_one_falls_back_to_0()
    {
        using (var w = new Wardrobe(activeSkin: 2, ownedFile: Map(true, false, true, false, false)))
        {
            Assert.Equal(2, w.Shown());
            Assert.Equal(2, w.Keeper.GetActiveSkinIndex());
        }

        // Index 9 is outside the five outfits. The fallback to 0 is also saved, so the bad value
        // is gone from the preferences.
        using (var w = new Wardrobe(activeSkin: 9, ownedFile: Map(true, false, true, false, false)))
        {
            Assert.Equal(0, w.Shown());
            Assert.Equal(0, w.SavedActiveSkin);
        }

        // NoSkin is a valid saved choice and not an unknown index: it stays and is not replaced by
        // outfit 0.
        using (var w = new Wardrobe(activeSkin: PlayerController.NoSkin))
            Assert.Equal(-1, w.Keeper.GetActiveSkinIndex());
    }

    [Fact]
    public void trying_on_a_locked_outfit_changes_only_what_is_shown()
    {
        using var w = new Wardrobe(activeSkin: 1, ownedFile: Map(true, true, false, false, false));
        // SkinPreview tells whether the outfit is owned. For a locked one it shows the objects but
        // leaves the preference and the ownership alone.
        Assert.False(w.Keeper.SkinPreview(2));
        Assert.Equal(2, w.Shown());
        Assert.Equal(1, w.SavedActiveSkin);
        Assert.False(w.Keeper.GetOwnedSkinData()[2]);

        // Ending the preview goes back to the saved outfit, here 1.
        w.Keeper.SkinPreviewEnd();
        Assert.Equal(1, w.Shown());
        Assert.Equal(1, w.Keeper.GetActiveSkinIndex());
        Assert.Equal(1, w.SavedActiveSkin);
        Assert.Equal(Map(true, true, false, false, false), w.File_);
    }

    [Fact]
    public void trying_on_an_owned_outfit_makes_it_the_saved_one_at_once()
    {
        using var w = new Wardrobe(activeSkin: 0, ownedFile: Map(true, false, false, true, false));
        // An owned outfit is saved during the preview itself, so SkinPreviewEnd goes back to the
        // same outfit 3 and not to 0.
        Assert.True(w.Keeper.SkinPreview(3));
        Assert.Equal(3, w.SavedActiveSkin);
        w.Keeper.SkinPreviewEnd();
        Assert.Equal(3, w.Shown());
        Assert.Equal(3, w.SavedActiveSkin);
    }

    [Fact]
    public void activating_with_ownership_records_the_outfit_and_ownership_never_shrinks()
    {
        using var w = new Wardrobe();
        w.Keeper.ActivateSkin(4, true);
        // With false, the outfit is put on but neither owned nor saved. SkinPreviewEnd therefore
        // returns to 4, the last one saved, and the file holds only 0 and 4.
        w.Keeper.ActivateSkin(1, false);
        w.Keeper.SkinPreviewEnd();
        Assert.Equal(4, w.Shown());
        Assert.Equal(Map(true, false, false, false, true), w.File_);
        Assert.Equal(4, w.SavedActiveSkin);
    }

    [Fact]
    public void outfits_on_one_animator_toggle_only_their_objects()
    {
        using var w = new Wardrobe();
        var animator = w.Keeper.CharacterAnimator!;
        // A parameter and a state away from the defaults are set first, so a restarted or replaced
        // animator would show up below.
        animator.SetBool(Constants.AnimatorVariables.IS_CARRYING, true);
        animator.Play(Constants.Animations.SIT_IDLE);
        w.Step();

        w.Keeper.ActivateSkin(3, false);
        Assert.Same(animator, w.Keeper.CharacterAnimator);
        Assert.True(animator.GameObject.ActiveSelf);
        Assert.True(animator.GetBool(Constants.AnimatorVariables.IS_CARRYING));
        Assert.Equal(Constants.Animations.SIT_IDLE, animator.GetCurrentStateInfo(0).Name);
        Assert.Equal(3, w.Shown());
    }

    [Fact]
    public void a_change_of_animator_hands_over_parameters_state_and_place()
    {
        // These are declared outside the callback because it runs inside the constructor, while
        // the test needs the objects afterwards.
        Animator first = null!, second = null!;
        Transform seat = null!;
        using var w = new Wardrobe(dress: keeper =>
        {
            Animator Rig(string name, Transform parent)
            {
                var go = new GameObject(keeper.World, name);
                go.Transform.SetParent(parent, false);
                var a = go.AddComponent<Animator>();
                // Both rigs get the figure's controller, so each parameter and state of the first
                // also exists on the second and can be handed over.
                a.Controller = Prefabs.FigureController();
                return a;
            }

            seat = new GameObject(keeper.World, "Seat").Transform;
            // The first rig hangs under the seat and the second directly under the keeper. The
            // parent and the offset below therefore differ between them, and the test can see both
            // being taken over.
            seat.SetParent(keeper.Transform, false);
            first = Rig("RigA", seat);
            first.Transform.LocalPosition = new Vector3(0f, 0.3f, 0.1f);
            second = Rig("RigB", keeper.Transform);
            // The second rig starts hidden, so the change of outfit itself has to switch it on.
            second.GameObject.SetActive(false);
            keeper.CharacterAnimator = first;
            // The first outfit's only object is its rig, and the second has no objects. What is
            // checked after the change therefore comes from swapping the animators.
            keeper.skins = new List<PlayerController.Skin>
            {
                new() { animator = first, skinObjects = new[] { first.GameObject } },
                new() { animator = second, skinObjects = Array.Empty<GameObject>() },
            };
        });

        first.Play(Constants.Animations.THROW);
        // The step lets the animator enter the state before it is handed over.
        w.Step();
        // Set between frames: the keeper's own bookkeeping writes "IsRunning" after each one.
        first.SetBool(Constants.AnimatorVariables.IS_RUNNING, true);
        first.SetBool(Constants.AnimatorVariables.IS_CARRYING, true);

        w.Keeper.ActivateSkin(1, true);
        Assert.Same(second, w.Keeper.CharacterAnimator);
        Assert.True(second.GetBool(Constants.AnimatorVariables.IS_RUNNING));
        Assert.True(second.GetBool(Constants.AnimatorVariables.IS_CARRYING));
        // Sweeping was never set on the first animator, so it must be false here too: values are
        // carried over one by one, not all switched on.
        Assert.False(second.GetBool(Constants.AnimatorVariables.IS_SWEEPING));
        Assert.Equal(Constants.Animations.THROW, second.GetCurrentStateInfo(0).Name);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.True(second.GameObject.ActiveSelf);
        // The new rig must sit where the old one sat, with the same parent and the same local
        // offset, or the figure would jump when it changes outfit.
        Assert.Same(seat, second.Transform.Parent);
        Assert.Equal(new Vector3(0f, 0.3f, 0.1f), second.Transform.LocalPosition);
    }
}
