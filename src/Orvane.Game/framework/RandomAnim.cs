/// <summary>On entering its state, sets a float parameter to one of <see cref="animCount"/> evenly spaced values from 0 to 1.</summary>
public sealed class RandomAnim : AnimatorStateBehaviour
{
    public string parameterName = string.Empty;
    public int animCount = 2;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var k = animator.World.Random.Range(0, animCount);
        animator.SetFloat(parameterName, k / (float)(animCount - 1));
    }
}
