namespace Skyshaft.Avatar;

// The five suits play alike; they differ only in their prefabs' sprites, animations and colliders.

public sealed class Jump : Launcher;

public sealed class Float : Launcher;

public sealed class Winged : Launcher;

public sealed class Astro : Launcher;

public sealed class Golden : Launcher;
