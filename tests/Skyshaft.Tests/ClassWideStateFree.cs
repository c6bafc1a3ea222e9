namespace Skyshaft.Tests;

/// <summary>
/// Test classes that touch no class-wide state of the game (no host, no session, no log, no data in
/// force): they run beside the rest. A class joins only when nothing it calls reads or writes such a field.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ClassWideStateFree
{
    public const string Name = "free of class-wide state";
}

/// <summary>Tests that weigh the whole process's memory: they run alone, after the others, so nothing beside them allocates.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessMemory
{
    public const string Name = "the process's memory";
}
