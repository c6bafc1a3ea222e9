using System.Numerics;

namespace Skyshaft.Shell.Input;

/// <summary>What a script line does; <see cref="End"/> only marks the frame the script's run ends on.</summary>
internal enum ScriptAction { Press, Release, Move, Key, End }

/// <summary>Where a scripted pointer event lands.</summary>
internal enum ScriptTarget { None, World, Screen, Ui }

/// <summary>One timed input event of a script, with the line it came from (a value: recording one makes no garbage).</summary>
internal readonly record struct ScriptEvent(int Frame, ScriptAction Action, ScriptTarget Target, Vector2 Point, string Name, int Line);
