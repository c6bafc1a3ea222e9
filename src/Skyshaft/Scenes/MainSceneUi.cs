using System.Numerics;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;
using Skyshaft.Prefabs;
using Skyshaft.Run;

namespace Skyshaft.Scenes;
