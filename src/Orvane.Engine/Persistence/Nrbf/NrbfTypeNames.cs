namespace Orvane.Engine;

/// <summary>The type names other readers expect: the generic arguments carry the old core library's full assembly name.</summary>
internal static class NrbfTypeNames
{
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    public const string Int32 = "[System.Int32, " + CoreLibrary + "]";
    public const string Boolean = "[System.Boolean, " + CoreLibrary + "]";
    public const string IntBoolMap = "System.Collections.Generic.Dictionary`2[" + Int32 + "," + Boolean + "]";
    public const string IntComparer = "System.Collections.Generic.GenericEqualityComparer`1[" + Int32 + "]";
    public const string IntBoolPair = "System.Collections.Generic.KeyValuePair`2[" + Int32 + "," + Boolean + "]";
    public const string IntBoolPairArray = IntBoolPair + "[]";
}
