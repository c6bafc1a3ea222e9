namespace Skyshaft.Platform;

/// <summary>What a press or release did.</summary>
public enum InputEventKind { PointerDown, PointerUp, KeyDown, KeyUp }
