namespace Orvane.Engine;

/// <summary>What a <see cref="MotionTrackStep"/> drives: one local position axis, or a turn about one local axis.</summary>
public enum MotionChannel
{
    PositionX,
    PositionY,
    PositionZ,
    AngleX,
    AngleY,
    AngleZ,
}
