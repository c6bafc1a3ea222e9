namespace Skyshaft.Data;

/// <summary>
/// One kind of enemy as the data files know it: the name of its behaviour class (what its kills are
/// counted as and kill goals name), and for a kind tuned in enemies.json its variants there, the
/// pictures each variant's look must have, its line in the text file for a run it ends, and whether
/// patterns release it in groups. <see cref="EnemyKinds"/> lists them all; the data checks, the
/// prefabs, the kill counts and charts and the text file's keys read them from there.
/// </summary>
public abstract class EnemyKind(string name)
{
    /// <summary>"Squirm": the behaviour class, the kill goals' target, the kills chart's row.</summary>
    public string Name { get; } = name;

    /// <summary>Its table in enemies.json ("squirms"); null for a kind with one prefab of its own (a Sore).</summary>
    public virtual string? Table => null;

    /// <summary>What the pictures of a variant's look end with, under "Enemies/": "" for the look itself, "_Attacking" for an animation.</summary>
    public virtual IReadOnlyList<string> Pictures => [];

    /// <summary>The text file's line that a run ended by one shows, unless its variant says otherwise; null for the game's own "enemy" line.</summary>
    public virtual string? KillText => null;

    /// <summary>Patterns release it in groups, each spawn with its "group".</summary>
    public virtual bool ComesInGroups => false;

    /// <summary>Its variants in <paramref name="file"/>, by name; none for a kind with a prefab of its own.</summary>
    public virtual IEnumerable<(string Name, EnemyVariant Variant)> VariantsIn(EnemiesFile file) => [];

    /// <summary>Whether <paramref name="file"/> has a variant of this kind named <paramref name="variant"/>.</summary>
    public virtual bool Has(EnemiesFile file, string variant) => false;

    /// <summary>A kind tuned in enemies.json, its variants of type <typeparamref name="T"/>.</summary>
    public sealed class Tuned<T>(string name, string table, Func<EnemiesFile, Dictionary<string, T>> variants, string[] pictures, string killText, bool comesInGroups = false)
        : EnemyKind(name) where T : EnemyVariant
    {
        public override string Table => table;
        public override IReadOnlyList<string> Pictures => pictures;
        public override string KillText => killText;
        public override bool ComesInGroups => comesInGroups;

        /// <summary>Its variants in <paramref name="file"/>, as their own type.</summary>
        public Dictionary<string, T> Variants(EnemiesFile file) => variants(file);

        public override IEnumerable<(string Name, EnemyVariant Variant)> VariantsIn(EnemiesFile file) =>
            variants(file).Select(v => (v.Key, (EnemyVariant)v.Value));

        public override bool Has(EnemiesFile file, string variant) => variants(file).ContainsKey(variant);
    }

    /// <summary>A kind with one prefab of its own, placed by its pattern rows rather than tuned by variants.</summary>
    public sealed class Fixed(string name) : EnemyKind(name);
}

/// <summary>Every kind of enemy the game has, in the order the kills chart shows them.</summary>
public static class EnemyKinds
{
    public static readonly EnemyKind.Tuned<SquirmVariant> Squirm = new("Squirm", "squirms", f => f.Squirms, ["", "_Attacking", "_tail"], "squirmKill");
    public static readonly EnemyKind.Tuned<PukeVariant> Puke = new("Puke", "pukes", f => f.Pukes, ["", "_Attacking"], "pukeKill");
    public static readonly EnemyKind.Tuned<SnuffVariant> Snuff = new("Snuff", "snuffs", f => f.Snuffs, ["", "_sleeping", "_Walking"], "snuffKill", comesInGroups: true);
    public static readonly EnemyKind.Fixed Sore = new("Sore");
    public static readonly EnemyKind.Fixed Worm = new("Worm");

    public static readonly EnemyKind[] All = [Squirm, Puke, Snuff, Sore, Worm];

    /// <summary>The kinds' names, as kills are counted and kill goals name them.</summary>
    public static readonly string[] Names = [.. All.Select(k => k.Name)];

    /// <summary>The text file's lines for runs the kinds end.</summary>
    public static readonly string[] KillTexts = [.. All.Select(k => k.KillText).OfType<string>()];

    /// <summary>The kind tuned in enemies.json whose variants include <paramref name="variant"/>; null for none.</summary>
    public static EnemyKind? OfVariant(EnemiesFile file, string variant)
    {
        foreach (var kind in All)
        {
            if (kind.Has(file, variant)) return kind;
        }
        return null;
    }
}
