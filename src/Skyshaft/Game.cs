namespace Skyshaft; internal static class Placeholder { }
