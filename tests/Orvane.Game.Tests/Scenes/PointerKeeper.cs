// Built into the tests too, whose global usings make these redundant there.
#pragma warning disable IDE0005
using System.Numerics;
using Orvane.Engine;
#pragma warning restore IDE0005

namespace Orvane.Playthrough;

/// <summary>
/// A player with one finger on the real game scene: it walks the keeper with the floating stick (finger down, drag,
/// lift), lifts the finger on pads and taps buttons where they are drawn. It reads the park to decide where to go, as
/// a player reads the screen, and changes nothing by any other way.
/// </summary>
internal sealed class PointerKeeper
{
    public static readonly Vector2 StickCentre = new(540, 700);
    private const float StuckSeconds = 1.5f;

    private readonly NavMeshPath _path = new(64);
    private readonly List<MoneyCollectArea> _grids = new();
    private readonly List<(Func<bool> IsOpen, Button Close)> _panels = new();
    private bool _down;

    public PointerKeeper(World world, float frame = 1f / 60f)
    {
        World = world;
        Frame = frame;
    }

    public World World { get; }

    /// <summary>While set, a panel the player opened on purpose stays open.</summary>
    public object? KeepPanelsOpen { get; set; }

    /// <summary>Called before every frame the player steps.</summary>
    public Action? BeforeFrame { get; set; }

    /// <summary>Called after every frame the player steps.</summary>
    public Action? OnFrame { get; set; }

    public float Frame { get; }

    public static GameController Game => GameController.Instance;

    public PlayerController Player => Game.Player;

    public int Balance => BalanceController.GetBalance(Currency.Dollar);

    public float Minutes => World.Time.Time / 60f;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            BeforeFrame?.Invoke();
            World.Step(Frame);
            OnFrame?.Invoke();
            if (!Player.InputEnabled)
                ClosePanels();
        }
    }

    public void Wait(float seconds)
    {
        LiftFinger();
        Step((int)MathF.Ceiling(seconds / Frame));
    }

    public bool StepUntil(Func<bool> condition, float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame)
        {
            if (condition())
                return true;
            Step();
        }

        return condition();
    }

    /// <summary>The first touch of the run: the tap that starts the game.</summary>
    public void Tap(Vector2 at)
    {
        World.Input.PointerDown(at);
        World.Step(Frame);
        World.Input.PointerUp(at);
        World.Step(Frame);
    }

    /// <summary>Walks the keeper along the mesh's path until it stands within <paramref name="reach"/> of the target.</summary>
    public bool WalkTo(Vector3 target, float reach = 0.4f, float seconds = 60f)
    {
        var mesh = NavMesh.For(World);
        var corners = new List<Vector3>();
        if (mesh.SamplePosition(Player.Transform.Position, out var from) && mesh.CalculatePath(from.Position, target, _path))
        {
            foreach (var c in _path.Corners[1..])
                corners.Add(c);
        }

        if (corners.Count == 0 || Flat(corners[^1] - target) > 0.05f)
            corners.Add(target);
        var radius = Game.InputController.JoystickRadius;
        var next = 0;
        var lastMove = World.Time.Time;
        var lastPos = Player.Transform.Position;
        for (var time = 0f; time < seconds; time += Frame)
        {
            var goal = corners[next];
            var last = next == corners.Count - 1;
            var d = goal - Player.Transform.Position;
            var flat = new Vector2(d.X, d.Z);
            if (flat.Length() <= (last ? reach : 0.6f))
            {
                if (last)
                    return true;
                next++;
                continue;
            }

            if (Flat(Player.Transform.Position - lastPos) > 0.05f)
            {
                lastPos = Player.Transform.Position;
                lastMove = World.Time.Time;
            }
            else if (Player.InputEnabled && World.Time.Time - lastMove > StuckSeconds)
            {
                // Caught on a corner: a step to the side, then on.
                var side = new Vector2(-flat.Y, flat.X);
                flat = side + flat * 0.2f;
                lastMove = World.Time.Time;
            }

            // The default camera looks north, so pushing up walks +z.
            var stick = Vector2.Normalize(flat) * radius * MathF.Min(1f, 0.35f + flat.Length());
            if (!_down)
            {
                World.Input.PointerDown(StickCentre);
                _down = true;
            }
            else
            {
                World.Input.MovePointer(StickCentre + stick);
            }

            Step();
        }

        return false;
    }

    public void LiftFinger()
    {
        if (!_down)
            return;
        World.Input.PointerUp(StickCentre + new Vector2(1, 0));
        _down = false;
        Step();
    }

    /// <summary>Stands on the pad with the finger lifted until it is paid or the money runs out.</summary>
    public bool Pay(PaymentField pad)
    {
        if (!WalkTo(pad.Transform.Position, 0.5f))
            return false;
        LiftFinger();
        var before = pad.DepositedMoney;
        StepUntil(() => pad.IsPaid || !pad.GameObject.ActiveSelf || (!pad.IsStreaming && Balance <= 0), 120f);
        Step(10);
        return pad.IsPaid || !pad.GameObject.ActiveSelf || pad.DepositedMoney > before;
    }

    /// <summary>Waits in the reception's pad until the keeper's group is full or nobody has come for a while.</summary>
    public void TakeGroup(Reception reception, float patience = 2.5f)
    {
        if (!WalkTo(reception.interactionArea.Transform.Position, 0.5f))
            return;
        var count = Player.customers.Count;
        var since = World.Time.Time;
        while (Player.IsAvailableForFollow() && World.Time.Time - since < patience)
        {
            Step();
            if (Player.customers.Count != count)
            {
                count = Player.customers.Count;
                since = World.Time.Time;
            }
        }
    }

    /// <summary>Walks the keeper's group into the pad of the nearest open ride of the kind it wants.</summary>
    public bool LeadGroup()
    {
        if (Player.customers.Count == 0)
            return false;
        var area = (ThemeParkArea)Game.AreaController.AreaMap[Area.AreaType.ThemePark];
        var ride = area.GetClosestToy(Player.customers[0].targetToyClass, Player.Transform.Position);
        if (ride == null)
            return false;
        var ok = WalkTo(ride.interactionArea.Transform.Position, 0.6f);
        Step(30);
        // Off the pad again, so the next visit counts as a new step onto it.
        WalkTo(ride.GuideTargetPoint + new Vector3(MathF.Sign(-ride.Transform.Position.X) * 2.5f, 0f, 0f), 0.6f, 10f);
        return ok;
    }

    /// <summary>Walks over the stacks of the grid, nearest first, until the grid is empty.</summary>
    public int CollectGrid(MoneyCollectArea grid, float seconds = 30f)
    {
        var before = Balance;
        var until = World.Time.Time + seconds;
        while (World.Time.Time < until && Lying(grid) is { } bill)
        {
            if (!WalkTo(bill.Transform.Position, 0.3f, 10f))
                break;
            Step(6);
        }

        Step(30);
        return Balance - before;
    }

    public List<MoneyCollectArea> Grids()
    {
        if (_grids.Count == 0)
        {
            foreach (var root in World.RootObjects)
                root.GetComponentsInChildren(_grids, true);
        }

        return _grids;
    }

    /// <summary>A bill that has landed in the grid, or none; bills still in the air cannot be picked up yet.</summary>
    public static CollectableMoney? Lying(MoneyCollectArea grid)
    {
        for (var r = 0; r < grid.row; r++)
        {
            for (var c = 0; c < grid.column; c++)
            {
                foreach (var bill in grid.StackAt(r, c))
                {
                    // A landed bill lies switched off, drawn with its grid.
                    if (!bill.GameObject.ActiveInHierarchy)
                        return bill;
                }
            }
        }

        return null;
    }

    /// <summary>The bills the grid holds, those its stacks keep as value included.</summary>
    public static int LyingCount(MoneyCollectArea grid) => grid.MoneyCount;

    /// <summary>The pads the unlock sequence has open now.</summary>
    public static List<PaymentField> OpenPads()
    {
        var pads = new List<PaymentField>();
        foreach (var area in Game.AreaController.areas)
        {
            foreach (var unit in area.units)
            {
                if (unit.PaymentField.GameObject.ActiveInHierarchy && unit.PaymentField.interactionField.GameObject.ActiveInHierarchy)
                    pads.Add(unit.PaymentField);
                if (unit is not UpgradableUnit up)
                    continue;
                foreach (var p in up.paymentFields)
                {
                    if (p.GameObject.ActiveInHierarchy && p.interactionField.GameObject.ActiveInHierarchy)
                        pads.Add(p);
                }
            }
        }

        return pads;
    }

    /// <summary>
    /// Walks into the kiosk, lifts the finger to open its panel, taps the row of the upgrade and closes the panel;
    /// true when the upgrade went up a level.
    /// </summary>
    public bool BuyUpgrade(UpgradeUnit kiosk, string upgrade)
    {
        UpgradeButton? row = null;
        foreach (var r in kiosk.incrementalPanel.Rows)
        {
            if (r.Config?.Name == upgrade)
                row = r;
        }

        if (row?.Config == null || row.IsMaxLevel() || row.GetCurrentCost() > Balance)
            return false;
        var level = row.Config.Level;
        KeepPanelsOpen = kiosk;
        try
        {
            if (!WalkTo(kiosk.interactionArea.Transform.Position, 0.5f))
                return false;
            LiftFinger();
            if (!StepUntil(() => kiosk.IsOpen, 3f))
                return false;
            Step(10);
            Click(row._buttonCash);
            Step(10);
            Click(kiosk.closeButton);
            StepUntil(() => !kiosk.IsOpen && Player.InputEnabled, 3f);
            // Out of the pad, so the next visit opens the panel again.
            WalkTo(kiosk.interactionArea.Transform.Position + new Vector3(-3f, 0f, 2f), 0.6f, 10f);
        }
        finally
        {
            KeepPanelsOpen = null;
        }

        return row.Config.Level > level;
    }

    /// <summary>Taps the button where it is drawn on the screen; false when it is drawn nowhere.</summary>
    public bool Click(Button button)
    {
        var ui = UISystem.For(World);
        for (var y = 20; y < World.Screen.Height; y += 24)
        {
            for (var x = 20; x < World.Screen.Width; x += 24)
            {
                var p = new Vector2(x, y);
                if (ui.HitSelectable(p) != button)
                    continue;
                LiftFinger();
                World.Input.PointerDown(p);
                World.Step(Frame);
                World.Step(Frame);
                World.Input.PointerUp(p);
                World.Step(Frame);
                return true;
            }
        }

        return false;
    }

    // A panel the keeper walked into (an offer, the kiosk, the shop) is closed again with its own button.
    private void ClosePanels()
    {
        if (_panels.Count == 0)
        {
            foreach (var root in World.RootObjects)
            {
                foreach (var offer in FindAll<SceneRewarded>(root))
                {
                    if (offer.cancelButtons.Length > 0)
                        _panels.Add((() => offer.IsPanelOpen, offer.cancelButtons[0]));
                }

                foreach (var kiosk in FindAll<UpgradeUnit>(root))
                    _panels.Add((() => kiosk.IsOpen, kiosk.closeButton));
                foreach (var shop in FindAll<ChangingRoomUnit>(root))
                    _panels.Add((() => shop.IsOpen, shop.closeButton));
            }
        }

        foreach (var (isOpen, close) in _panels)
        {
            if (KeepPanelsOpen == null && isOpen() && Click(close))
                return;
        }
    }

    private static List<T> FindAll<T>(GameObject root) where T : class
    {
        var list = new List<T>();
        root.GetComponentsInChildren(list, true);
        return list;
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
