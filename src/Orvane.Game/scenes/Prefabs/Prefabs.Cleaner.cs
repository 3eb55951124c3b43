namespace Orvane;

public static partial class Prefabs
{
    public const float CleanerSpeed = 4.0f;
    public const float CleanerCleaningDuration = 3.0f;

    /// <summary>A cleaner in its teal cap at the cleaners' speed, cleaning <paramref name="targets"/>, its level looks built.</summary>
    public static Cleaner BuildCleaner(World world, string name, GameObject[] targets, IReadOnlyList<GameObject>? levelMarks = null)
    {
        var cleaner = BuildWalker<Cleaner>(world, name, CleanerLook, 0);
        cleaner.GetComponent<NavMeshAgent>()!.Speed = CleanerSpeed;
        cleaner.SetCleanDuration(CleanerCleaningDuration);
        cleaner.targets = targets;
        AddStaffLevelLooks(cleaner, CleanerLook.Cap ?? CleanerLook.Shirt, levelMarks);
        return cleaner;
    }
}
