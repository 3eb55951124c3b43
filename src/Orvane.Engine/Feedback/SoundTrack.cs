namespace Orvane.Engine;

/// <summary>The sound manager's two tracks, muted and set apart.</summary>
public enum SoundTrack
{
    Music,
    Effects,
}
