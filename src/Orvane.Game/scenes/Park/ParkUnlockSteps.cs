/*
 * Turns the built park into the ordered list of purchases. Create fills one list from top to
 * bottom: each Step call appends one UnlockStep, and each tuple passed to it becomes one
 * PurchaseStep inside that step. The units are taken from the built park, so its rides, staff
 * rooms and shops must exist before Create runs. The list order is the buying order, so moving a
 * row moves the purchase.
 */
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
        // Purchases passed in one call share a step, in the order written: BalloonRace at 520 and
        // the OutfitShop at 220 make one step with two configs. A call without arguments gets an
        // empty array and adds a step with no configs.
        void Step(params (Unit Unit, PurchaseType Type, int Level, int Price)[] purchases)
        {
            var step = new UnlockStep();
            foreach (var p in purchases)
                step.configs.Add(new PurchaseStep { unit = p.Unit, unlockType = p.Type, level = p.Level, price = p.Price });
            steps.Add(step);
        }

        Unit R(string name) => park.Rides[name];
        Unit G(string name) => park.StaffRooms[name];
        // S goes with level 0 and L with levels 1 and 2. A unit's S row stands before its level 1
        // row, and that before its level 2 row; keep this when moving rows.
        const PurchaseType S = PurchaseType.Standard;
        const PurchaseType L = PurchaseType.Level;

        Step((R("Kettle"), S, 0, 100));
        Step((R("Flower"), S, 0, 90));
        Step((park.ToiletsA, S, 0, 150));
        Step((park.UpgradeKiosk, S, 0, 150));
        Step((R("Kettle"), L, 1, 250));
        Step((G("GuideRoom_A1"), S, 0, 500));
        Step((R("Flower"), L, 1, 450));
        Step((R("BalloonRace"), S, 0, 520), (park.OutfitShop, S, 0, 220));
        Step((R("BalloonRace"), L, 1, 600));
        Step((R("PirateShip"), S, 0, 800));
        Step((park.Carnival, S, 0, 900));
        Step((G("DelivererRoom_A"), S, 0, 680), (R("PirateShip"), L, 1, 800));
        Step((G("GuideRoom_A2"), S, 0, 1300));
        Step((R("FerrisWheel"), S, 0, 1500));
        Step((R("FerrisWheel"), L, 1, 1300), (G("GuideRoom_A1"), L, 1, 130), (G("CleanerRoom"), S, 0, 1100));
        Step((R("Hurricane"), S, 0, 1900), (G("GuideRoom_A2"), L, 1, 430), (G("DelivererRoom_A"), L, 1, 220));
        Step((R("Hurricane"), L, 1, 1800), (G("GuideRoom_A1"), L, 2, 130), (G("CleanerRoom"), L, 1, 380));
        Step((park.GardenGate, S, 0, 2250), (G("GuideRoom_A2"), L, 2, 430), (G("CleanerRoom"), L, 2, 380), (G("DelivererRoom_A"), L, 2, 220));
        Step((R("TopSpin"), S, 0, 2250), (R("DropTower"), S, 0, 2600));
        Step((G("GuideRoom_B1"), S, 0, 3000), (park.ToiletsB, S, 0, 1900));
        Step((R("TopSpin"), L, 1, 3400));
        Step((R("Evolution"), S, 0, 4900), (G("DelivererRoom_B"), S, 0, 3000));
        Step((R("DropTower"), L, 1, 4500));
        Step((G("GuideRoom_B2"), S, 0, 5250));
        Step((R("FireBall"), S, 0, 6400));
        // Rides reach level 2 only from the garden section on, which matches their looks: these
        // six build cars for levels 0 to 2, while Kettle to Hurricane build only levels 0 and 1.
        Step((R("Evolution"), L, 1, 6000), (R("TopSpin"), L, 2, 6000));
        Step((R("FireBall"), L, 1, 6750), (R("DropTower"), L, 2, 6750));
        Step((G("GuideRoom_B3"), S, 0, 7500));
        Step((R("RollerCoaster"), S, 0, 9750), (G("GuideRoom_B1"), L, 1, 1000));
        Step((R("Evolution"), L, 2, 9000), (R("FireBall"), L, 2, 9000), (G("GuideRoom_B2"), L, 1, 1700), (G("DelivererRoom_B"), L, 1, 1000));
        Step((R("RollerCoaster"), L, 1, 9750), (G("GuideRoom_B1"), L, 2, 1000), (G("GuideRoom_B3"), L, 1, 2500));
        Step((R("RollerCoaster2"), S, 0, 12750), (G("GuideRoom_B2"), L, 2, 1700), (G("DelivererRoom_B"), L, 2, 1000));
        Step((R("RollerCoaster2"), L, 1, 12750), (R("RollerCoaster"), L, 2, 13500), (G("GuideRoom_B3"), L, 2, 2500));
        Step((R("RollerCoaster2"), L, 2, 15750));

        // Closing empty step, so the last real step is evaluated like any other after a restart.
        Step();
        return steps;
    }
}
