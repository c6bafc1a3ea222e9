/*
 * Works out by reflection which contact methods a component class overrides, once per type, and
 * caches the flags that Component.Attach reads.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Skyshaft.Platform.Physics;

namespace Skyshaft.Platform;

/// <summary>The contact calls a component's class overrides, so physics only queues the ones someone hears.</summary>
[Flags]
internal enum ContactInterest
{
    None = 0,
    CollisionEnter = 1,
    TriggerEnter = 2,
    TriggerStay = 4,
}

internal static class ContactInterests
{
    private static readonly ConcurrentDictionary<Type, ContactInterest> byType = new();

    /// <summary>
    /// Overriding OnCollisionEnter and OnTriggerStay gives 1 | 4 = 5; overriding none gives 0.
    /// </summary>
    public static ContactInterest Of(Type type) => byType.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Component.OnCollisionEnter), typeof(Collision)) ? ContactInterest.CollisionEnter : 0)
        | (Overrides(t, nameof(Component.OnTriggerEnter), typeof(Collider)) ? ContactInterest.TriggerEnter : 0)
        | (Overrides(t, nameof(Component.OnTriggerStay), typeof(Collider)) ? ContactInterest.TriggerStay : 0));

    /// <summary>
    /// The lookup yields the most derived version, so Component declares it only when nothing below
    /// overrides it. NonPublic is needed because these methods are protected internal.
    /// </summary>
    private static bool Overrides(Type type, string name, Type parameter) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [parameter])?.DeclaringType != typeof(Component);
}
