using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Skyshaft.Enemies;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;
using Skyshaft.Prefabs;

namespace Skyshaft.Tests;

/// <summary>
/// Every reusable prefab, handed out again after a life, holds in every field of every component
/// (its parts' too) what a new one holds: a field an <c>OnReuse</c> forgets to put back fails here.
/// A reused one and two new ones are made at the same place in the same frame and play one frame;
/// fields in which the two new ones differ from each other (random draws, ids) are left out, and so
/// is the engine's own bookkeeping of every component and collider (lifecycle flags, kept physics
/// shapes). A part the new one has not started yet (a laser switched off) is not held to the
/// look-ups its start will make.
/// </summary>
public class ReuseResetTests
{
    private static readonly Vector3 At = new(1, 1, 0);
    private static readonly Vector3 EarlierAt = new(-1, 2, 0);

    [Fact]
    public void Every_reusable_prefab_comes_back_from_its_spares_field_for_field_as_a_new_one()
    {
        var paths = new List<string>();
        using (var probe = new EnemyFixture())
        {
            SceneryPrefabs.Register(probe.Host);
            foreach (var path in probe.Host.Prefabs.Paths)
            {
                if (probe.Host.Prefabs.IsReusable(path)) paths.Add(path);
            }
        }
        Assert.Contains(ObstaclesManager.SquirmPrefab, paths);
        Assert.Contains(SceneryPrefabs.WallTile, paths);
        Assert.Contains(ObstaclesManager.RingPrefab, paths);
        Assert.Contains(ObstaclePrefabs.Cloud, paths);
        Assert.Contains(ObstaclePrefabs.Plane, paths);
        Assert.Contains(WheelPrefabs.Hook, paths);

        var faults = new List<string>();
        foreach (var path in paths) faults.AddRange(Compare(path));
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    private static List<string> Compare(string path)
    {
        using var fx = new EnemyFixture();
        fx.Launcher.GetComponent<BoxCollider>()!.enabled = false;
        ObstaclesManager.enemyHealthMult = 3;
        SceneryPrefabs.Register(fx.Host);
        var host = fx.Host;

        var earlier = host.Instantiate(path, EarlierAt, Quaternion.Identity);
        Live(fx, earlier);
        for (var i = 0; i < 30; i++) fx.Frame(); // the freeze of a kill and the wheel's retraction settle

        var reused = host.Instantiate(path, At, Quaternion.Identity);
        var fresh = host.Instantiate(path, At, Quaternion.Identity);
        var control = host.Instantiate(path, At, Quaternion.Identity);
        Assert.Same(earlier, reused);
        Assert.NotSame(reused, fresh);
        fx.Frame();

        var r = Snapshot(reused);
        var f = Snapshot(fresh);
        var c = Snapshot(control);
        var faults = new List<string>();
        foreach (var (field, value) in f)
        {
            if (c.TryGetValue(field, out var other) && other != value) continue; // differs between new ones too
            var again = r.TryGetValue(field, out var v) ? v : "(missing)";
            if (again != value) faults.Add($"{path}: {field} is {again} after reuse, {value} when new");
        }
        return faults;
    }

    /// <summary>A life unlike a new one's: struck now and then, and put away (killed, or cleaned up just after a strike).</summary>
    private static void Live(EnemyFixture fx, GameObject go)
    {
        for (var i = 0; i < 300 && !go.IsSpare; i++)
        {
            if (i is 40 or 150 or 297) Strike(go);
            fx.Frame();
        }
        if (!go.IsSpare) fx.Host.Recycle(go);
    }

    private static void Strike(GameObject go)
    {
        if (go.GetComponentInChildren<Squirmtail>() is { } tail) tail.Hooked();
        else if (go.GetComponentInChildren<SoreShell>() is { } shell) shell.Hooked();
        else if (go.GetComponent<Ring>() is { } ring)
        {
            // Held and spent: it sinks and leaves the ray casts.
            ring.Hooked();
            ring.Done();
        }
        else go.GetComponent<Enemy>()?.Hooked();
    }

    private static readonly PropertyInfo IsStarted = typeof(Component).GetProperty("IsStarted", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>Every instance field of every component of the object and its parts, by place, type and name.</summary>
    private static Dictionary<string, string> Snapshot(GameObject root)
    {
        var own = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        Name(root, "", own);
        var values = new Dictionary<string, string>();
        foreach (var (thing, place) in own)
        {
            if (thing is GameObject go)
            {
                // What the object itself shows: where rays and contacts find it.
                values[place + ".Layer"] = go.Layer.ToString(CultureInfo.InvariantCulture);
                values[place + ".Tag"] = go.Tag;
                continue;
            }
            if (thing is not Component component) continue;
            var started = (bool)IsStarted.GetValue(component)!;
            for (var type = component.GetType(); type != typeof(object); type = type.BaseType!)
            {
                foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!Shown(field)) continue;
                    var value = field.GetValue(component);
                    // A start's look-up (the avatar, its own renderer) waits for the start.
                    if (!started && value is null or GameObject or Component) continue;
                    values[$"{place}.{type.Name}.{field.Name}"] = Describe(value, own, 0);
                }
            }
        }
        return values;
    }

    /// <summary>
    /// Every field but the engine's bookkeeping of components and colliders; of those two, what they
    /// show (enabled, a trigger's offset) still counts.
    /// </summary>
    private static bool Shown(FieldInfo field)
    {
        var type = field.DeclaringType!;
        if (type != typeof(Component) && type != typeof(Collider)) return true;
        var name = field.Name;
        if (name == "isEnabled") return true; // behind the public enabled
        if (!name.StartsWith('<') || !name.EndsWith(">k__BackingField", StringComparison.Ordinal)) return false;
        var property = type.GetProperty(name[1..name.IndexOf('>')], BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        return property?.GetMethod?.IsPublic == true;
    }

    /// <summary>Names the object, its components and its parts by their place in the hierarchy, so a reference to a part of itself compares by place.</summary>
    private static void Name(GameObject go, string place, Dictionary<object, string> own)
    {
        own[go] = place + "/";
        var components = go.Components;
        for (var i = 0; i < components.Count; i++) own[components[i]] = $"{place}/{components[i].GetType().Name}#{i}";
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) Name(children[i].GameObject, $"{place}/{i}:{children[i].GameObject.Name}", own);
    }

    private static string Describe(object? value, Dictionary<object, string> own, int depth)
    {
        switch (value)
        {
            case null: return "null";
            case string s: return '"' + s + '"';
            case float f: return f.ToString("R", CultureInfo.InvariantCulture);
            case double d: return d.ToString("R", CultureInfo.InvariantCulture);
            case IFormattable p when value.GetType().IsPrimitive || value.GetType().IsEnum: return p.ToString(null, CultureInfo.InvariantCulture);
            case Delegate: return "a delegate";
        }
        if (own.TryGetValue(value, out var place)) return "own " + place;
        var type = value.GetType();
        if (value is GameObject or Component) return $"{type.Name} {(value is GameObject g ? g.Id : ((Component)value).gameObject.Id)}";
        if (depth > 2) return type.Name;
        if (value is IDictionary map)
        {
            var entries = new List<string>();
            foreach (DictionaryEntry e in map) entries.Add(Describe(e.Key, own, depth + 1) + ":" + Describe(e.Value, own, depth + 1));
            entries.Sort(StringComparer.Ordinal);
            return $"{{{string.Join(", ", entries)}}}";
        }
        if (value is IEnumerable items)
        {
            var parts = new List<string>();
            foreach (var item in items) parts.Add(Describe(item, own, depth + 1));
            return $"[{string.Join(", ", parts)}]";
        }
        if (type.IsValueType && type.Namespace == "System.Numerics") return Convert.ToString(value, CultureInfo.InvariantCulture)!;
        // Anything else by its fields (a sprite, a state, a colour, a pose).
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        var described = new List<string>(fields.Length);
        foreach (var field in fields) described.Add(field.Name + "=" + Describe(field.GetValue(value), own, depth + 1));
        return $"{type.Name}{{{string.Join(", ", described)}}}";
    }
}
