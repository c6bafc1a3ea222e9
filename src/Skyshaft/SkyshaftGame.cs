using System.Numerics;
using Skyshaft.Audio;
using Skyshaft.Avatar;
using Skyshaft.Enemies;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Prefabs;
using Skyshaft.Run;
using Skyshaft.Scenes;

namespace Skyshaft;
