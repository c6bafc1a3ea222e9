using System.Globalization;
using System.Numerics;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Shell;

/// <summary>A script that cannot be read or applied; the message names the line.</summary>
internal sealed class ScriptException(string message) : Exception(message);
