/*
 * Builds characters from the game's own prefab code in a small test world, with optional flat
 * ground to walk on. A test asks Figure for a character, steps T to let it act and disposes the
 * fixture, which ends the world with it.
 */
namespace Orvane.Tests.Player;

/// <summary>A walking figure that counts its moved frames.</summary>
internal sealed class Walker : Character
{
    public int MovedCalls;

    public override void Moved() => MovedCalls++;
}

/// <summary>Flat ground 20 × 20 about the origin, with figures built from the game's templates.</summary>
internal sealed class FigureFixture : IDisposable
{
    public readonly GameTestWorld T = new();

    private GameTestWorld Host => T;

    public FigureFixture(bool ground = true)
    {
        if (!ground)
            return;
        var go = new GameObject(T.World, "Ground");
        go.AddComponent<NavMeshSurface>().Size = new Vector2(20f, 20f);
    }

    public World World => T.World;

    public TFigure Figure<TFigure>(string name, Vector3 at, int props = 4, bool init = true)
        where TFigure : Character, new()
    {
        TFigure made = null!;
        Host.World.Build(() => made = Prefabs.BuildWalker<TFigure>(Host.World, name, Prefabs.KeeperLook, props));
        // The position is set before Init, so Init already finds the figure in its place. Pass
        // init as false to change fields on the figure first; the test must then call Init itself.
        made.Transform.Position = at;
        if (init)
            made.Init();
        return made;
    }

    public static bool Running(Character c) => c.CharacterAnimator!.GetBool(Constants.AnimatorVariables.IS_RUNNING);

    public static bool Carrying(Character c) => c.CharacterAnimator!.GetBool(Constants.AnimatorVariables.IS_CARRYING);

    public Prop Roll() => T.World.Instantiate(Prefabs.PaperRoll).GetComponent<Prop>()!;

    public void Dispose() => T.Dispose();
}
