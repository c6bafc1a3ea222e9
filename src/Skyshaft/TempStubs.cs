namespace Skyshaft.Avatar { public class Launcher : Skyshaft.Platform.Component { public virtual float GetSpeed() => 0; } }
namespace Skyshaft.Run { public class LevelManager : Skyshaft.Platform.Component { public static bool gameFreeze; } }
