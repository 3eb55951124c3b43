/// <summary>Starts its animator's state at a random phase, so copies of one object do not move in step.</summary>
public sealed class Rnd_Animation : Behaviour
{
    private Animator? anim;
    private float offsetAnim;

    public string titleAnim = string.Empty;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        offsetAnim = World.Random.Value;
        if (anim == null)
        {
            World.Log.Warning($"{this}: no animator on the object.");
            return;
        }

        anim.Play(titleAnim, 0, offsetAnim);
    }
}
