/*
 * Plays the park without end and prints its money after each frame. PlayForever taps to start,
 * then repeats a round of paying pads, collecting bills and perhaps buying something. Walking and
 * paying go through pointer input, while bills, settings and purchases are triggered by direct
 * calls into the game. Frames all pass through the parameterless Step, so the output has a line
 * for each one. The ParkView must be attached before play starts, since Step reads its wealth.
 */
using System.Globalization;

namespace Orvane.SaveHost;

/// <summary>A keeper played by the pointer: pays the open pads, picks up the bills of a ride's grid, buys upgrades and outfits.</summary>
internal sealed class Player
{
    private const float Frame = 1f / 60f;
    private static readonly Vector2 StickCentre = new(540, 700);

    private readonly World _world;
    private readonly ParkView _park;
    private readonly Random _random;
    /// <summary>
    /// True while WalkTo holds the stick; it decides between a new touch and a drag of the current
    /// one.
    /// </summary>
    private bool _down;

    public Player(World world, ParkView park, Random random)
    {
        _world = world;
        _park = park;
        _random = random;
    }

    private GameController Game => GameController.Instance;

    private PlayerController Keeper => Game.Player;

    /// <summary>
    /// Does not return; the loop runs until the process ends or something throws. The opening press
    /// leaves _down false, which is fine because LiftFinger releases without checking it.
    /// </summary>
    public void PlayForever()
    {
        _world.Input.PointerDown(StickCentre);
        Step();
        LiftFinger();
        while (true)
        {
            PayOpenPads();
            CollectBills();
            BuyUpgradeOrOutfit();
        }
    }

    private void Step()
    {
        _world.Step(Frame);
        // Written after the frame has run: game time, wealth, balance. R keeps the time exact when
        // parsed back, and the invariant culture keeps its decimal point.
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"F {_world.Time.TimeAsDouble:R} {_park.Wealth()} {BalanceController.GetBalance(Currency.Dollar)}"));
    }

    private void Step(float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame)
            Step();
    }

    /// <summary>
    /// Heads straight for the target without path finding and ignores height. The finger stays down
    /// on both success and timeout, so a caller that wants the keeper to stand must call
    /// LiftFinger.
    /// </summary>
    private bool WalkTo(Vector3 target, float reach = 0.4f, float seconds = 30f)
    {
        // Length of a full push. The stick eases off near the target: 0.5 away gives 0.85 of the
        // radius, and from 0.65 on it is full.
        var radius = Game.InputController.JoystickRadius;
        for (var time = 0f; time < seconds; time += Frame)
        {
            var d = target - Keeper.Transform.Position;
            var flat = new Vector2(d.X, d.Z);
            if (flat.Length() <= reach)
                return true;

            // The park camera looks north: pushing up walks +z.
            var stick = Vector2.Normalize(flat) * radius * MathF.Min(1f, 0.35f + flat.Length());
            // The first frame just sets the finger on the stick's centre; the drag that moves the
            // keeper begins with the next one.
            if (!_down)
            {
                _world.Input.PointerDown(StickCentre);
                _down = true;
            }
            else
            {
                _world.Input.MovePointer(StickCentre + stick);
            }

            Step();
        }

        return false;
    }

    private void LiftFinger()
    {
        _world.Input.PointerUp(StickCentre + new Vector2(1, 0));
        _down = false;
        Step();
    }

    private void PayOpenPads()
    {
        foreach (var pad in _park.Pads)
        {
            if (!pad.GameObject.ActiveInHierarchy || !pad.interactionField.GameObject.ActiveInHierarchy)
                continue;
            // Without money no later pad can be paid either, so the whole round ends here, whereas
            // an unreachable pad is merely skipped.
            if (BalanceController.GetBalance(Currency.Dollar) <= 0)
                return;
            if (!WalkTo(pad.Transform.Position))
                continue;
            LiftFinger();

            // Other saved preferences flush while the bills fly, as a cabin or a stall would.
            for (var t = 0f; t < 8f && pad.IsStreaming; t += Frame)
            {
                // A chance of 1 in 90 per frame: over the longest wait of 8 seconds, about 480
                // frames, that is some five toggles.
                if (_random.Next(90) == 0)
                    Game.UIController.SettingsPanel.OnToggleHaptic(_random.Next(2) == 0);
                Step();
            }

            Step(0.3f);
        }
    }

    private void CollectBills()
    {
        var grid = BoughtGrid();
        if (grid == null)
            return;
        var from = grid.Transform.Position + new Vector3(0f, 2f, 0f);
        // Between 10 and 49 bills, as the upper bound of Next is exclusive.
        var count = 10 + _random.Next(40);
        for (var i = 0; i < count; i++)
            grid.PlaceMoney(from);
        Step(1f);
        // The list is read afresh on each pass, so its first entry is a bill still to be
        // collected. The guard ends the loop after 60 walks even if bills remain.
        for (var guard = 0; guard < 60; guard++)
        {
            // The grid lists the bills still lying in its stacks.
            var bill = grid.CollectableMoneys.Count > 0 ? grid.CollectableMoneys[0] : null;
            if (bill == null || !WalkTo(bill.Transform.Position, 0.3f, 10f))
                break;
            Step(0.2f);
        }

        LiftFinger();
    }

    /// <summary>
    /// Picks the first purchased ride in unit order, or null before any is bought, in which case
    /// CollectBills does nothing.
    /// </summary>
    private MoneyCollectArea? BoughtGrid()
    {
        foreach (var unit in Game.AreaController.AreaMap[Area.AreaType.ThemePark].units)
        {
            if (unit is BasicThemeParkUnit ride && ride.State == UnitStateEnum.Purchased)
                return ride.moneyCollectArea;
        }

        return null;
    }

    private void BuyUpgradeOrOutfit()
    {
        // Goes on in about one round out of three.
        if (_random.Next(3) != 0)
            return;
        var balance = BalanceController.GetBalance(Currency.Dollar);
        foreach (var config in Game.IncrementalManager.IncrementalConfigs)
        {
            // IsComplete is tested first, so a finished upgrade is not used to index CostList. The
            // price may be at most half the balance, by integer division: 301 allows 150.
            if (!config.IsComplete && config.CostList[config.Level] <= balance / 2)
            {
                Game.IncrementalManager.IncrementalPurchased(config.Name, config.CostList[config.Level]);
                Step();
                // One purchase per call: after an upgrade, the outfits wait for a later round.
                return;
            }
        }

        var shop = _park.Shop;
        if (shop == null || shop.State != UnitStateEnum.Purchased)
            return;
        var owned = Keeper.GetOwnedSkinData();
        foreach (var entry in shop.buttonConfigs)
        {
            if (entry.skinButton != null && !owned.GetValueOrDefault(entry.skinConfig.skinIndex) && entry.skinConfig.price <= balance / 2)
            {
                shop.OnBuyButtonClick(entry.skinButton);
                // Closes the shop before the next frame is stepped, so play goes on without its
                // panel.
                shop.OnClose();
                Step();
                return;
            }
        }
    }
}
