/*
 * Checks how the game recovers when a save file is damaged, one theory row per file and kind of
 * damage. WriteTwoGenerations saves twice so that a previous generation exists, Damage spoils the
 * chosen file and sometimes its predecessor, and LoadDamaged starts the real scene on the result.
 * The values read back tell which generation each file came from, because the two differ in money,
 * step, Flower and outfit 1. The order matters: both saves must be flushed before the damage, and
 * the damage done before the game world is created.
 */
using Xunit.Abstractions;

namespace Orvane.Tests.Scenes;

/// <summary>
/// A save of two generations (the older one: 300, step 1, the Kettle; the newer: 450, step 2, the Flower too and
/// outfit 1) with one of its files damaged, loaded into the real park: what the player gets.
/// </summary>
public sealed class SaveDamageTests
{
    private const string Balance = "IntegerBalance.dat";
    private const string Prefs = Preferences.FileName;
    private const string Outfits = "OwnedSkins.dat";

    private readonly ITestOutputHelper _out;

    public SaveDamageTests(ITestOutputHelper output) => _out = output;

    private static void WriteTwoGenerations(string data)
    {
        var world = new World(new WorldOptions { PersistentDataPath = data, LogSink = new NullLogSink() });
        // The money is the total to reach, not the amount to add: the second pass earns 450 - 300
        // = 150.
        foreach (var (step, money, flower) in new[] { (1, 300, false), (2, 450, true) })
        {
            var prefs = world.Prefs;
            // Written alike in both generations, so falling back from the newer to the older does
            // not change it.
            prefs.SetInt("/Tutorial" + GatherMoneyTutorial.CompleteSuffix, 1);
            prefs.SetInt(Constants.Prefs.NEXT_STEP_TO_UNLOCK, step);
            prefs.SetInt("/Units/Kettle" + Unit.StateSuffix, 1);
            if (flower)
                prefs.SetInt("/Units/Flower" + Unit.StateSuffix, 1);
            // One change, so one commit for each generation.
            BalanceController.EarnCurrency(Currency.Dollar, money - BalanceController.GetBalance(Currency.Dollar));
            // Of the five outfits just number 1 differs between the passes, so it alone shows
            // which generation of this file was loaded.
            DataHelper.SaveData(new Dictionary<int, bool> { [0] = true, [1] = flower, [2] = false, [3] = false, [4] = false }, PlayerController.OwnedSkinsKey);
            prefs.Flush();
        }
    }

    /// <summary>
    /// The fixed seed yields the same 64 bytes on each run, so a failing row can be repeated.
    /// </summary>
    private static readonly byte[] Random64 = MakeRandom();

    private static byte[] MakeRandom()
    {
        var bytes = new byte[64];
        new Random(11).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Gives 29 rows: nine for each of the three files, plus two for the balance file alone.
    /// </summary>
    public static TheoryData<string, string, bool> Damages()
    {
        var rows = new TheoryData<string, string, bool>();
        foreach (var file in new[] { Balance, Prefs, Outfits })
        {
            foreach (var damage in new[] { "empty", "cut to 3 bytes", "cut to 11 bytes", "cut to half", "one byte short", "random bytes", "a junk tail", "a directory in its place" })
                rows.Add(file, damage, false);
            // The flag damages the earlier generation as well, which leaves the game nothing but
            // its defaults for that file.
            rows.Add(file, "cut to half", true);
        }

        rows.Add(Balance, "a negative count", false);
        rows.Add(Balance, "a huge count", false);
        return rows;
    }

    /// <summary>
    /// The file must exist and hold at least 11 bytes for the longest fixed cut. The strings must
    /// match those in Damages exactly: an unknown one falls through the switch and leaves the file
    /// whole.
    /// </summary>
    private static void Damage(string path, string damage)
    {
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "cut to 3 bytes":
                File.WriteAllBytes(path, bytes[..3]);
                break;
            case "cut to 11 bytes":
                File.WriteAllBytes(path, bytes[..11]);
                break;
            case "cut to half":
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "one byte short":
                File.WriteAllBytes(path, bytes[..^1]);
                break;
            case "random bytes":
                File.WriteAllBytes(path, Random64);
                break;
            case "a junk tail":
                File.WriteAllBytes(path, [.. bytes, .. Random64]);
                break;
            case "a directory in its place":
                // The file has to go first, as a directory cannot be created under a name a file
                // still holds.
                File.Delete(path);
                Directory.CreateDirectory(path);
                break;
            case "a negative count":
                File.WriteAllBytes(path, [.. EconomyFixture.Ints(-1), .. bytes[4..]]);
                break;
            case "a huge count":
                // Overwrites the first four bytes with 268,435,456 and keeps the rest, so the
                // count far exceeds the data behind it.
                File.WriteAllBytes(path, [.. EconomyFixture.Ints(0x10000000), .. bytes[4..]]);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_gives_its_earlier_generation_or_its_defaults_and_the_rest_of_the_save_stays(string file, string damage, bool previousToo)
    {
        var data = Path.Combine(Path.GetTempPath(), "orvane-game-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // A separate method, so that its game world is disposed before the finally block
            // deletes the folder the world works in.
            LoadDamaged(data, file, damage, previousToo);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    private void LoadDamaged(string data, string file, string damage, bool previousToo)
    {
        WriteTwoGenerations(data);
        Damage(Path.Combine(data, file), damage);
        if (previousToo)
            Damage(Path.Combine(data, file + SaveFolder.PreviousSuffix), damage);

        using var t = new GameTestWorld(dataPath: data);
        t.World.LoadSceneNow(1);
        t.Step();
        var c = GameController.Instance;
        var flower = c.AreaController.AreaMap[Area.AreaType.ThemePark].units.Single(u => u.Name == "Flower").State == UnitStateEnum.Purchased;
        // Money comes from the balance file, Step and Flower from the preferences, Outfit1 from
        // the outfits file, so damage to one file must show in its own fields alone.
        var got = (Money: BalanceController.GetBalance(Currency.Dollar), Step: c.UnlockController.NextStepToUnlock, Flower: flower, Outfit1: c.Player.GetOwnedSkinData()[1]);

        // The damaged file falls back one generation, or to its defaults when that one is damaged too; the others stay
        // new. The owned-outfits file is read only up to the end of its message, so bytes after it are no damage.
        var hit = file == Outfits && damage == "a junk tail" ? null : file;
        // Damaged preferences give (450, 1, false, true), and (450, 0, false, true) when the
        // earlier generation is damaged too. Flower and Outfit1 need no previousToo case: the
        // older generation and the defaults both lack them.
        var expected = (
            Money: hit == Balance ? (previousToo ? BalanceController.DEFAULT_MONEY : 300) : 450,
            Step: hit == Prefs ? (previousToo ? 0 : 1) : 2,
            Flower: hit != Prefs,
            Outfit1: hit != Outfits);
        // Written before the assertions, so the row also appears for a case that fails.
        _out.WriteLine($"| {file} | {damage}{(previousToo ? ", and its earlier generation" : string.Empty)} | {got.Money} | step {got.Step}{(got.Flower ? ", Flower bought" : string.Empty)} | outfit 1 {(got.Outfit1 ? "owned" : "not owned")} | {t.Log.Errors.Count()} errors |");
        Assert.Equal(expected, got);
        if (hit == null)
        {
            Assert.Empty(t.Log.Errors);
            return;
        }

        Assert.InRange(t.Log.Errors.Count(), 1, 2);
        Assert.All(t.Log.Errors, e => Assert.StartsWith(SaveFolder.LoadErrorPrefix, e));
        // Looks for entries rather than files, because the damaged item set aside may be a
        // directory.
        Assert.NotEmpty(Directory.GetFileSystemEntries(data, file + ".bad-*"));

        // A sound file stands in its place once the game has saved.
        t.World.Prefs.Flush();
        // File.Exists is false for a directory, so this also proves that the directory case ended
        // with a real file.
        Assert.True(File.Exists(Path.Combine(data, file)));
    }
}
