using System.Numerics;
using Skyshaft.Platform.UI;

namespace Skyshaft.Platform.Tests;

/// <summary>Mouse and touch input set per frame by a test.</summary>
internal sealed class PointerScript : IInputSource
{
    public readonly InputState Next = new();

    public void Poll(InputState state)
    {
        state.CopyFrom(Next);
        // Edges last one frame; holding and position stay until changed.
        Next.MousePressed = Next.MouseReleased = false;
        Next.Touches.Clear();
    }
}

/// <summary>A host at a given view size with a pointer to drive and a canvas to build on.</summary>
internal sealed class UiFixture
{
    public readonly GameHost Host;
    public readonly PointerScript Pointer = new();

    /// <param name="manifest">Text of an art.json to put in the asset folder, if any.</param>
    public UiFixture(int width = 540, int height = 960, string? manifest = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "skyshaft-tests", Guid.NewGuid().ToString("N"));
        if (manifest != null)
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "art.json"), manifest);
        }
        Host = new GameHost(new HostOptions { DataDirectory = dir, AssetRoot = dir, Input = Pointer });
        Screen.SetSize(width, height);
    }

    public Canvas Canvas(string name = "Canvas", int sortingOrder = 0) =>
        UiBuilder.Canvas(Host, name, new Vector2(270, 480), sortingOrder);

    /// <summary>Seconds per frame; a power of two keeps timing sums exact.</summary>
    public float FrameTime = 1f / 64;

    public void Frame() => Host.Frame(FrameTime);

    public void Touch(int finger, TouchPhase phase, Vector2 screen)
    {
        Pointer.Next.Touches.Add(new Touch(finger, phase, screen));
        Frame();
    }

    public void Press(Vector2 screen)
    {
        Pointer.Next.MousePosition = screen;
        Pointer.Next.MousePressed = true;
        Pointer.Next.MouseHeld = true;
        Frame();
    }

    public void Hold(Vector2 screen, int frames = 1)
    {
        Pointer.Next.MousePosition = screen;
        Pointer.Next.MouseHeld = true;
        for (var i = 0; i < frames; i++) Frame();
    }

    public void Release(Vector2 screen)
    {
        Pointer.Next.MousePosition = screen;
        Pointer.Next.MouseHeld = false;
        Pointer.Next.MouseReleased = true;
        Frame();
    }

    public void Click(Vector2 screen)
    {
        Press(screen);
        Release(screen);
    }

    /// <summary>A frame in which the key is pressed.</summary>
    public void Key(string key)
    {
        Pointer.Next.PressKey(key);
        Frame();
        Pointer.Next.KeysPressed.Clear();
        Pointer.Next.Events.Clear();
    }
}
