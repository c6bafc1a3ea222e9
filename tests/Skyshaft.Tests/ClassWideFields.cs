using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json.Serialization;
using Skyshaft.Game;
using Skyshaft.Platform;
using Skyshaft.Shell;

namespace Skyshaft.Tests;

/// <summary>
/// Every class-wide (static) field of the engine, the game and the shell that can change, found by
/// reflection so a new one cannot be missed, and ways to describe what each holds.
/// </summary>
internal static class ClassWideFields
{
    /// <summary>The assemblies whose class-wide fields are a session's state.</summary>
    public static readonly Assembly[] GameAssemblies = [typeof(GameHost).Assembly, typeof(SkyshaftGame).Assembly, typeof(GameSession).Assembly];

    private static readonly HashSet<string> Ours = [.. GameAssemblies.Select(a => a.GetName().Name!)];

    /// <summary>Class-wide fields that are no session's state, each with its reason.</summary>
    public static readonly Dictionary<string, string> NotSessionState = new(StringComparer.Ordinal)
    {
        ["Skyshaft.Platform.ClassWideState.Fields"] = "the class-wide fields themselves, each listed once as its class is first used",
        ["Skyshaft.Platform.Transform.clock"] = "change stamps only ever move on, for every host alike",
        ["Skyshaft.Platform.Transform.parentings"] = "change stamps only ever move on, for every host alike",
        ["Skyshaft.Platform.ContactInterests.byType"] = "what a component type listens for, the same in every host",
        ["Skyshaft.Platform.StopSignals.<Process>k__BackingField"] = "the process's signals, whose handlers it registers once",
        ["Skyshaft.Platform.UpdateOverrides.known"] = "which component types have an Update, the same in every host",
        ["Skyshaft.Data.DataLoader.shipped"] = "the data files the program shipped with, read once",
        ["Skyshaft.Data.DataLoader.shippedRoot"] = "the data files the program shipped with, read once",
        ["Skyshaft.Data.DataLoader.builtInData"] = "the data built into the program, made once",
        ["Skyshaft.Data.DataSchemas.Built"] = "the data files' schemas, built once",
        ["Skyshaft.Data.DataLoader.preload"] = "the data files a window starts reading as it opens, taken by the start they were read for",
        ["Skyshaft.Platform.Log.<Sink>k__BackingField"] = "where messages go: the program's, changed only by tests that listen to them",
        ["Skyshaft.Data.EndOfRunWarmUp.started"] = "the program's one warm-up of the run's end",
        ["Skyshaft.Data.SaveDataSerialized.members"] = "a table made again whenever the data in force is other",
        ["Skyshaft.Data.SaveDataSerialized.membersFor"] = "a table made again whenever the data in force is other",
        ["Skyshaft.Shell.Product.version"] = "the program's version",
        ["Skyshaft.Shell.CommandLine.commandLineBegan"] = "when the program read its command line",
        ["Skyshaft.Shell.Startup.ProcessClock.started"] = "when the process started",
        ["Skyshaft.Shell.Startup.StartupLog.mainThread"] = "the program's main thread",
        ["Skyshaft.Shell.Startup.StartupLog.Steps"] = "the steps of the program's start",
    };

    public static string Name(FieldInfo f) => $"{f.DeclaringType!.FullName}.{f.Name}";

    /// <summary>Every static field of <paramref name="assemblies"/> that can change, but the ones of <see cref="NotSessionState"/>.</summary>
    public static List<FieldInfo> In(IEnumerable<Assembly> assemblies)
    {
        var fields = new List<FieldInfo>();
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.Name.StartsWith('<') || type.IsGenericTypeDefinition) continue; // the compiler's lambda caches
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral || f.GetCustomAttribute<ThreadStaticAttribute>() != null) continue; // constants; a thread's drawing scratch
                    // A read-only value cannot change; a read-only object or collection can, inside.
                    if (f.IsInitOnly && (f.FieldType.IsValueType || f.FieldType == typeof(string))) continue;
                    // The JSON readers' and writers' type tables, made as each type is first met.
                    if (typeof(JsonSerializerContext).IsAssignableFrom(f.FieldType)) continue;
                    if (NotSessionState.ContainsKey(Name(f))) continue;
                    fields.Add(f);
                }
            }
        }
        return fields;
    }

    /// <summary>The fields of this process's own game.</summary>
    public static List<FieldInfo> All() => In(GameAssemblies);

    /// <summary>What a field holds, by identity: the value itself, a collection's items, or a read-only object's own fields.</summary>
    public static object? Held(FieldInfo f)
    {
        var value = f.GetValue(null);
        return value switch
        {
            null or string => value,
            IEnumerable items => items.Cast<object?>().ToList(),
            _ when f.IsInitOnly && value is not Delegate => value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Select(x => x.GetValue(value)).ToList(),
            _ => value,
        };
    }

    /// <summary>Whether two <see cref="Held"/> values hold the same objects.</summary>
    public static bool Same(object? a, object? b) =>
        a is List<object?> x && b is List<object?> y ? x.SequenceEqual(y) : Equals(a, b);

    /// <summary>
    /// What a field holds, by value, as text that compares across two copies of the game (another
    /// load of its assemblies): numbers, texts, collections and tuples item by item, and the game's
    /// own objects (and a random stream's position) field by field, two levels down. Other objects
    /// go by their type alone: their insides are the runtime's caches, not a session's state.
    /// </summary>
    public static string Text(FieldInfo f)
    {
        var text = new StringBuilder();
        Write(text, f.GetValue(null), 2);
        return text.ToString();
    }

    private static void Write(StringBuilder text, object? value, int depth)
    {
        switch (value)
        {
            case null:
                text.Append("null");
                return;
            case string s:
                text.Append('"').Append(s).Append('"');
                return;
            case Delegate d:
                text.Append(d.Method.DeclaringType?.FullName).Append('.').Append(d.Method.Name);
                return;
            case Type t:
                text.Append(t.FullName);
                return;
            case IFormattable number when value.GetType().IsPrimitive || value.GetType().IsEnum || value is decimal:
                text.Append(number.ToString(null, CultureInfo.InvariantCulture));
                return;
            case bool b:
                text.Append(b);
                return;
        }
        var type = value.GetType();
        text.Append(type.Name);
        if (depth == 0) return;
        if (value is ITuple tuple)
        {
            text.Append('(');
            for (var i = 0; i < tuple.Length; i++)
            {
                Write(text, tuple[i], depth - 1);
                text.Append(',');
            }
            text.Append(')');
            return;
        }
        if (value is IEnumerable items)
        {
            text.Append('[');
            foreach (var item in items)
            {
                Write(text, item, depth - 1);
                text.Append(',');
            }
            text.Append(']');
            return;
        }
        if (!Ours.Contains(type.Assembly.GetName().Name!) && value is not Random) return;
        text.Append('{');
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                text.Append(f.Name).Append('=');
                Write(text, f.GetValue(value), depth - 1);
                text.Append(';');
            }
        }
        text.Append('}');
    }
}
