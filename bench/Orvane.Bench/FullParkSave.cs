namespace Orvane.Bench;

/// <summary>A save with every unit of the park bought at its top level: the park in full swing, for benches and tests.</summary>
public static class FullParkSave
{
    public static void Write(string dataPath)
    {
        var probe = new Engine.World(new Engine.WorldOptions { PersistentDataPath = dataPath, Scenes = GameScenes.All, LogSink = new Engine.NullLogSink() });
        probe.LoadSceneNow(1);
        var prefs = probe.Prefs;
        foreach (var area in GameController.Instance.AreaController.areas)
        {
            foreach (var unit in area.units)
            {
                var path = unit.Transform.PathFromRoot();
                prefs.SetInt(path + Unit.StateSuffix, (int)UnitStateEnum.Purchased);
                prefs.SetInt(path + Unit.LevelSuffix, unit is UpgradableUnit up ? up.paymentFields.Length : 0);
            }
        }

        prefs.SetInt(Constants.Prefs.NEXT_STEP_TO_UNLOCK, GameController.Instance.UnlockController.unlockSteps.Count - 1);
        prefs.SetInt("/Tutorial" + GatherMoneyTutorial.CompleteSuffix, 1);
        prefs.Flush();
    }
}
