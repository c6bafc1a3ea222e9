namespace Skyshaft.Avatar;

// The five suits play alike; they differ only in their prefabs' sprites, animations and colliders.

public sealed class Jump : Launcher
{
    protected override void Start() => base.Start();
    protected override void Update() => base.Update();
}

public sealed class Float : Launcher
{
    protected override void Start() => base.Start();
    protected override void Update() => base.Update();
}

public sealed class Winged : Launcher
{
    protected override void Start() => base.Start();
    protected override void Update() => base.Update();
}

public sealed class Astro : Launcher
{
    protected override void Start() => base.Start();
    protected override void Update() => base.Update();
}

public sealed class Golden : Launcher
{
    protected override void Start() => base.Start();
    protected override void Update() => base.Update();
}
