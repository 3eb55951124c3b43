namespace Orvane;

/// <summary>
/// The order the park is bought in, as the economy table gives it: each section's rides, toilets, shops and staff,
/// with the staff rooms' cheap levels late in their section.
/// </summary>
public static class ParkUnlockSteps
{
    public static List<UnlockStep> Create(ParkContent.Built park)
    {
        var steps = new List<UnlockStep>();
        void Step(params (Unit Unit, PurchaseType Type, int Level, int Price)[] purchases)
        {
            var step = new UnlockStep();
            foreach (var p in purchases)
                step.configs.Add(new PurchaseStep { unit = p.Unit, unlockType = p.Type, level = p.Level, price = p.Price });
            steps.Add(step);
        }

        Unit R(string name) => park.Rides[name];
        Unit G(string name) => park.StaffRooms[name];
        const PurchaseType S = PurchaseType.Standard;
        const PurchaseType L = PurchaseType.Level;

        Step((R("Kettle"), S, 0, 100));
        Step((R("Flower"), S, 0, 90));
        Step((park.ToiletsA, S, 0, 150));
        Step((park.UpgradeKiosk, S, 0, 150));
        Step((R("Kettle"), L, 1, 250));
        Step((G("GuideRoom_A1"), S, 0, 500));
        Step((R("Flower"), L, 1, 450));
        Step((R("BalloonRace"), S, 0, 700), (park.OutfitShop, S, 0, 300));
        Step((R("BalloonRace"), L, 1, 800));
        Step((R("PirateShip"), S, 0, 1100));
        Step((park.Carnival, S, 0, 1200));
        Step((G("DelivererRoom_A"), S, 0, 900), (R("PirateShip"), L, 1, 1100));
        Step((G("GuideRoom_A2"), S, 0, 1700));
        Step((R("FerrisWheel"), S, 0, 2000));
        Step((R("FerrisWheel"), L, 1, 1700), (G("GuideRoom_A1"), L, 1, 170), (G("CleanerRoom"), S, 0, 1500));
        Step((R("Hurricane"), S, 0, 2500), (G("GuideRoom_A2"), L, 1, 570), (G("DelivererRoom_A"), L, 1, 300));
        Step((R("Hurricane"), L, 1, 2400), (G("GuideRoom_A1"), L, 2, 170), (G("CleanerRoom"), L, 1, 500));
        Step((park.GardenGate, S, 0, 3000), (G("GuideRoom_A2"), L, 2, 570), (G("CleanerRoom"), L, 2, 500), (G("DelivererRoom_A"), L, 2, 300));
        Step((R("TopSpin"), S, 0, 3000), (R("DropTower"), S, 0, 3500));
        Step((G("GuideRoom_B1"), S, 0, 4000), (park.ToiletsB, S, 0, 2500));
        Step((R("TopSpin"), L, 1, 4500));
        Step((R("Evolution"), S, 0, 6500), (G("DelivererRoom_B"), S, 0, 4000));
        Step((R("DropTower"), L, 1, 6000));
        Step((G("GuideRoom_B2"), S, 0, 7000));
        Step((R("FireBall"), S, 0, 8500));
        Step((R("Evolution"), L, 1, 8000), (R("TopSpin"), L, 2, 8000));
        Step((R("FireBall"), L, 1, 9000), (R("DropTower"), L, 2, 9000));
        Step((G("GuideRoom_B3"), S, 0, 10000));
        Step((R("RollerCoaster"), S, 0, 13000), (G("GuideRoom_B1"), L, 1, 1300));
        Step((R("Evolution"), L, 2, 12000), (R("FireBall"), L, 2, 12000), (G("GuideRoom_B2"), L, 1, 2300), (G("DelivererRoom_B"), L, 1, 1300));
        Step((R("RollerCoaster"), L, 1, 13000), (G("GuideRoom_B1"), L, 2, 1300), (G("GuideRoom_B3"), L, 1, 3300));
        Step((R("RollerCoaster2"), S, 0, 17000), (G("GuideRoom_B2"), L, 2, 2300), (G("DelivererRoom_B"), L, 2, 1300));
        Step((R("RollerCoaster2"), L, 1, 17000), (R("RollerCoaster"), L, 2, 18000), (G("GuideRoom_B3"), L, 2, 3300));
        Step((R("RollerCoaster2"), L, 2, 21000));

        // Closing empty step, so the last real step is evaluated like any other after a restart.
        Step();
        return steps;
    }
}
