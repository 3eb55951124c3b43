namespace Orvane.Engine;

/// <summary>Plays a clip on the world's effects track (or, with <see cref="AsMusic"/>, starts it as the music).</summary>
public sealed class SoundStep : FeedbackStep
{
    public SoundStep(SoundClip clip) => Clip = clip ?? throw new ArgumentNullException(nameof(clip));

    public SoundClip Clip { get; set; }

    public float Volume { get; set; } = 1f;

    /// <summary>The pitch is drawn from [<see cref="MinPitch"/>, <see cref="MaxPitch"/>] on each play; equal bounds give a fixed pitch.</summary>
    public float MinPitch { get; set; } = 1f;

    public float MaxPitch { get; set; } = 1f;

    public bool AsMusic { get; set; }

    public bool LoopMusic { get; set; } = true;

    /// <summary>The clip's length counts in the player's timing unless this is false.</summary>
    public bool WaitForClip { get; set; } = true;

    /// <summary>Times this step has sent its clip.</summary>
    public int PlayCount { get; private set; }

    public override float Duration => WaitForClip && !AsMusic ? Clip.Duration : 0f;

    protected internal override void Begin(FeedbackPlayer player)
    {
        PlayCount++;
        var sound = SoundManager.For(player.World);
        if (AsMusic)
        {
            sound.PlayMusic(Clip, LoopMusic);
            return;
        }

        var pitch = MaxPitch > MinPitch ? player.World.Random.Range(MinPitch, MaxPitch) : MinPitch;
        sound.PlayEffect(Clip, Volume, pitch);
    }
}
