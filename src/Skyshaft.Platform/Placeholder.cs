namespace Skyshaft.Platform; internal static class Placeholder { }
