/*
 * Reflects over a behaviour type once to learn which frame callbacks it overrides, then serves the
 * mask from a cache shared by all threads, so enabling a behaviour costs only a lookup.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Orvane.Engine;

[Flags]
internal enum CallbackMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}

/// <summary>Which frame callbacks a behaviour type overrides, found once per type.</summary>
internal static class CallbackMasks
{
    private static readonly ConcurrentDictionary<Type, CallbackMask> Cache = new();

    public static CallbackMask For(Type type) => Cache.GetOrAdd(type, Compute);

    private static CallbackMask Compute(Type type)
    {
        var mask = CallbackMask.None;
        if (Overrides(type, nameof(Behaviour.Update)))
            mask |= CallbackMask.Update;
        if (Overrides(type, nameof(Behaviour.LateUpdate)))
            mask |= CallbackMask.LateUpdate;
        if (Overrides(type, nameof(Behaviour.FixedUpdate)))
            mask |= CallbackMask.FixedUpdate;
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The lookup finds the most derived parameterless method, so an inherited, untouched
        // callback reports Behaviour as its declaring type. One overridden in an intermediate base
        // class still counts.
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
