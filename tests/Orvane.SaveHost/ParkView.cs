/*
 * Sums up the running park in two forms: one wealth figure and one line of saved progress. Attach
 * collects the pads, units and outfit shop from the loaded scene, and Wealth and Progress then
 * read current values through those lists on each call. Attach must therefore come first; Ready
 * tells whether it has.
 */
using System.Globalization;
using System.Text;

namespace Orvane.SaveHost;

/// <summary>The park's wealth and progress, read from the game's memory.</summary>
internal sealed class ParkView
{
    private readonly List<PaymentField> _pads = new();
    private readonly List<Unit> _units = new();
    private World _world = null!;
    private GameController _game = null!;
    private ChangingRoomUnit? _shop;

    public bool Ready { get; private set; }

    public IReadOnlyList<PaymentField> Pads => _pads;

    public ChangingRoomUnit? Shop => _shop;

    /// <summary>
    /// Call once, after the scene is loaded. The lists are not cleared, so a second call would
    /// enter each pad twice and double its deposit in Wealth.
    /// </summary>
    public void Attach(World world)
    {
        _world = world;
        _game = GameController.Instance;
        foreach (var area in _game.AreaController.areas)
        {
            foreach (var unit in area.units)
            {
                _units.Add(unit);
                _pads.Add(unit.PaymentField);
                if (unit is UpgradableUnit up)
                    _pads.AddRange(up.paymentFields);
                if (unit is ChangingRoomUnit shop)
                    _shop = shop;
            }
        }

        Ready = true;
    }

    /// <summary>The balance, every pad's deposit and the price of every upgrade level and outfit owned.</summary>
    public long Wealth()
    {
        long wealth = BalanceController.GetBalance(Currency.Dollar);
        var prefs = _world.Prefs;
        // Takes the deposit from the preferences, not from the pad object; a pad without a saved
        // value adds 0. Money paid into a pad moves from the balance to this term: 100 becomes 70
        // + 30.
        foreach (var pad in _pads)
            wealth += prefs.GetInt(pad.Transform.PathFromRoot() + PaymentField.PrefKeySuffix, 0);
        foreach (var config in _game.IncrementalManager.IncrementalConfigs)
        {
            // CostList[k] is the price of going from level k to k + 1, so level 3 adds entries 0,
            // 1 and 2. The second bound stops at the end of a shorter list.
            for (var k = 0; k < config.Level && k < config.CostList.Count; k++)
                wealth += config.CostList[k];
        }

        var owned = _game.Player.GetOwnedSkinData();
        if (_shop != null)
        {
            foreach (var entry in _shop.buttonConfigs)
            {
                // An outfit missing from the owned data counts as not owned.
                if (owned.GetValueOrDefault(entry.skinConfig.skinIndex))
                    wealth += entry.skinConfig.price;
            }
        }

        return wealth;
    }

    /// <summary>Every saved number that only grows, tab-separated as key=value.</summary>
    public string Progress()
    {
        var prefs = _world.Prefs;
        var line = new StringBuilder();
        // Invariant formatting keeps the text the same under any system culture. Each pair ends in
        // a tab, and the last one is trimmed on return.
        void Add(string key, long value) => line.Append(key).Append('=').Append(value.ToString(CultureInfo.InvariantCulture)).Append('\t');
        Add("step", _game.UnlockController.NextStepToUnlock);
        foreach (var unit in _units)
        {
            var path = unit.Transform.PathFromRoot();
            Add(path + Unit.StateSuffix, (int)unit.State);
            Add(path + Unit.LevelSuffix, unit.level);
        }

        foreach (var pad in _pads)
        {
            var key = pad.Transform.PathFromRoot() + PaymentField.PrefKeySuffix;
            Add(key, prefs.GetInt(key, 0));
        }

        foreach (var config in _game.IncrementalManager.IncrementalConfigs)
            Add(config.PrefKey, config.Level);
        foreach (var (index, isOwned) in _game.Player.GetOwnedSkinData())
            Add("outfit" + index.ToString(CultureInfo.InvariantCulture), isOwned ? 1 : 0);
        return line.ToString().TrimEnd('\t');
    }
}
