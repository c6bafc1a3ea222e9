using System.Numerics;
using Raylib_cs;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.Services;
using Skyshaft.Shell;
using Skyshaft.Shell.Input;
using Skyshaft.Platform.UI;
using Skyshaft.Shell.View;
using RlColor = Raylib_cs.Color;

namespace Skyshaft.Desktop;

/// <summary>
/// The window on raylib. Presses and releases come from the window library's callbacks as they
/// arrive (<see cref="WindowCallbacks"/>); without them, raylib's per-frame state is read instead
/// (a press and release inside one frame are then lost). raylib paces its own frames and takes its
/// events as it shows one, so <see cref="PumpEvents"/> has nothing to do.
/// </summary>
internal sealed class RaylibWindow : IWindowBackend, IDisplay, WindowInput.IFeed
{
    /// <summary>The keys the game and the shell listen to, by raylib's (the window library's) codes.</summary>
    private static readonly (KeyboardKey Key, string Name)[] Keys =
    [
        (KeyboardKey.M, KeyName.Mute), (KeyboardKey.F11, KeyName.Fullscreen), (KeyboardKey.Escape, KeyName.Escape),
        (KeyboardKey.F3, KeyName.FrameRate), (KeyboardKey.P, KeyName.Pause), (KeyboardKey.Tab, KeyName.Tab),
        (KeyboardKey.Up, KeyName.Up), (KeyboardKey.Down, KeyName.Down), (KeyboardKey.Left, KeyName.Left),
        (KeyboardKey.Right, KeyName.Right), (KeyboardKey.Enter, KeyName.Enter), (KeyboardKey.KpEnter, KeyName.Enter),
        (KeyboardKey.Space, KeyName.Space), (KeyboardKey.One, KeyName.One), (KeyboardKey.Two, KeyName.Two),
        (KeyboardKey.Four, KeyName.Four), (KeyboardKey.Kp1, KeyName.One), (KeyboardKey.Kp2, KeyName.Two), (KeyboardKey.Kp4, KeyName.Four),
        (KeyboardKey.W, KeyName.W), (KeyboardKey.A, KeyName.A), (KeyboardKey.S, KeyName.S), (KeyboardKey.D, KeyName.D),
    ];

    private const int ShiftModifier = 0x0001;
    private const int AltModifier = 0x0004;
    private const int Pad = 0;
    private const int NoticeFontSize = 20;

    private static readonly RlColor Bars = new(12, 12, 16, 255);
    private static readonly RlColor AimColour = new(255, 217, 51, 255);
    private static readonly RlColor AimShadow = new(27, 20, 38, 220);
    private static readonly RlColor NoticeInk = new(236, 236, 240, 255);
    private static readonly RlColor NoticeHint = new(150, 150, 165, 255);

    private readonly TextureCache textures = new();
    private readonly WorldRenderer world;
    private readonly Task<bool> callbacksFound;
    private UiRenderer? ui;
    private RenderTexture2D target;
    private bool? crisp;
    private bool open;
    private bool inView;
    private bool callbacksLive;

    public RaylibWindow()
    {
        using (Shell.Startup.StartupLog.Step("display probe"))
        {
            if (DisplayProbe.Problem() is { } noDisplay) throw new StartupException(noDisplay);
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Input = new WindowInput(this);
        world = new WorldRenderer(textures);
        // Reading the library's symbol table takes a few ms: done while the window opens.
        callbacksFound = Task.Run(() =>
        {
            using (Shell.Startup.StartupLog.Step("window callbacks found"))
                return WindowCallbacks.Find();
        });
    }

    public WindowInput Input { get; }
    public IAudioOutput Audio { get; } = new RaylibAudio();
    public IDisplay Display => this;

    public bool Fullscreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != Fullscreen) Raylib.ToggleBorderlessWindowed();
        }
    }

    public void DecodePictures(string folder) => textures.Decode(folder);

    public void ForgetPictures() => textures.Forget();

    public void Open(int width, int height)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(width, height, "Skyshaft");
        if (!Raylib.IsWindowReady()) throw new StartupException("could not open a window (no usable display or OpenGL driver)");
        open = true;
        Raylib.SetWindowMinSize(RunOptions.MinimumWidth, RunOptions.MinimumHeight);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game's back buttons
        Rlgl.DisableBackfaceCulling(); // mirrored sprites are drawn through mirrored transforms
        callbacksLive = callbacksFound.GetAwaiter().GetResult() && WindowCallbacks.Install(this);
        if (!callbacksLive) Log.Warn("the window's input callbacks could not be reached: a press and release inside one frame may be missed");
    }

    public IReadOnlyList<PixelRect> Monitors()
    {
        var current = Raylib.GetCurrentMonitor();
        var list = new List<PixelRect> { Monitor(current) };
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            if (m != current) list.Add(Monitor(m));
        }
        return list;
    }

    private static PixelRect Monitor(int m)
    {
        var at = Raylib.GetMonitorPosition(m);
        return new PixelRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
    }

    public void Resize(int width, int height) => Raylib.SetWindowSize(width, height);

    public void MoveTo(int x, int y) => Raylib.SetWindowPosition(x, y);

    public PixelRect? WindowedBounds()
    {
        if (!open || !Raylib.IsWindowReady() || Raylib.IsWindowMinimized() || Fullscreen) return null;
        var at = Raylib.GetWindowPosition();
        return new PixelRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public void SetIcon(string pngFile)
    {
        var image = File.Exists(pngFile) ? Raylib.LoadImage(pngFile) : default;
        if (image.Width == 0)
        {
            Log.Warn($"the window icon {pngFile} could not be loaded");
            return;
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8); // the only layout window icons take
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    public void UseFont(PixelFont? font, AssetStore assets) => ui = new UiRenderer(textures, font, assets);

    public void PumpEvents()
    {
    }

    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool Minimised => Raylib.IsWindowMinimized();
    public bool Focused => Raylib.IsWindowFocused();
    public (int Width, int Height) PixelSize => (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    public float FrameSeconds => Raylib.GetFrameTime();

    /// <summary>Framebuffer pixels per window unit (above 1 on high-DPI screens).</summary>
    private static Vector2 PixelScale()
    {
        int screenW = Math.Max(1, Raylib.GetScreenWidth()), screenH = Math.Max(1, Raylib.GetScreenHeight());
        return new Vector2(Raylib.GetRenderWidth() / (float)screenW, Raylib.GetRenderHeight() / (float)screenH);
    }

    public void PaceAt(int framesPerSecond) => Raylib.SetTargetFPS(framesPerSecond);

    public void IdleFrame()
    {
        Raylib.BeginDrawing();
        Raylib.EndDrawing();
    }

    public void DrawView(GameHost host, int width, int height, bool crispView, Vector2? aimCursor)
    {
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(width, height);
            crisp = null;
        }
        // Whole multiples stay crisp; a view shrunk into a small window is smoothed, not torn into uneven pixels.
        if (crisp != crispView)
        {
            crisp = crispView;
            Raylib.SetTextureFilter(target.Texture, crispView ? TextureFilter.Point : TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(target);
        inView = true;
        world.Draw(host, width, height);
        ui?.Draw(host, width, height);
        if (aimCursor is { } at) DrawAimCursor(at);
        Raylib.EndTextureMode();
        inView = false;
    }

    /// <summary>The gamepad's aim cursor: a ring with a dot, dark under light so it reads over any sky.</summary>
    private static void DrawAimCursor(Vector2 at)
    {
        Raylib.DrawCircleLinesV(at + Vector2.One, 12, AimShadow);
        Raylib.DrawCircleLinesV(at, 12, AimColour);
        Raylib.DrawCircleLinesV(at, 11, AimColour);
        Raylib.DrawRectangleV(at - new Vector2(2, 2), new Vector2(4, 4), AimColour);
    }

    /// <summary>The raylib window, kept for comparison, leaves its bars plain.</summary>
    public void DrawWindow(ViewPlacement view, UiDrawList bars)
    {
        _ = bars;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Bars);
        var scale = PixelScale();
        var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        var r = view.Rect;
        var dest = new Rectangle(r.X / scale.X, r.Y / scale.Y, r.Width / scale.X, r.Height / scale.Y);
        Raylib.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0, RlColor.White);
    }

    public void Present() => Raylib.EndDrawing();

    public unsafe ViewPixels? ReadView()
    {
        if (target.Id == 0 || target.Texture.Id == 0) return null;
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int w = image.Width, h = image.Height, row = w * 4;
            var rgba = new byte[row * h];
            var source = new ReadOnlySpan<byte>(image.Data, row * h);
            // Render textures are stored bottom row first.
            for (var y = 0; y < h; y++) source.Slice((h - 1 - y) * row, row).CopyTo(rgba.AsSpan(y * row, row));
            return new ViewPixels(w, h, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public int NoticeTextWidth(string text) => (int)(Raylib.MeasureText(text, NoticeFontSize) * PixelScale().X);

    public void ShowNotice(IReadOnlyList<string> lines, int lineHeight, int margin)
    {
        if (inView) Raylib.EndTextureMode(); // a crash while drawing the view may have left it bound
        inView = false;
        var scale = PixelScale().X;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Bars);
        for (var i = 0; i < lines.Count; i++)
        {
            Raylib.DrawText(lines[i], (int)(margin / scale), (int)((margin + i * lineHeight) / scale), NoticeFontSize,
                i == lines.Count - 1 ? NoticeHint : NoticeInk);
        }
    }

    public bool AnyPress() => Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Left);

    void WindowInput.IFeed.BeforeFrame(WindowInput input)
    {
        input.Cursor = Cursor();
        if (!callbacksLive) ReadFrameState(input);
        if (Raylib.IsGamepadAvailable(Pad)) input.Pad(ReadGamepad(), Raylib.GetFrameTime());
    }

    /// <summary>A button from the window library's callback (action 1 press, 0 release).</summary>
    public void ButtonCallback(int button, int action)
    {
        if (button != (int)Raylib_cs.MouseButton.Left || action > 1) return;
        Input.Button(action == 1, Cursor());
    }

    /// <summary>A key from the window library's callback (action 1 press, 0 release, 2 repeat).</summary>
    public void KeyCallback(int key, int action, int mods)
    {
        var name = NameOf((KeyboardKey)key, (mods & AltModifier) != 0, (mods & ShiftModifier) != 0);
        if (name == null || action > 1) return;
        Input.Key(name, action == 1);
    }

    private static Vector2 Cursor() => Raylib.GetMousePosition() * PixelScale();

    /// <summary>The pad's buttons pressed since the last frame (A is the lower face button, B the right one) and its left stick.</summary>
    private static GamepadState ReadGamepad() => new(
        Raylib.IsGamepadButtonPressed(Pad, GamepadButton.LeftFaceUp),
        Raylib.IsGamepadButtonPressed(Pad, GamepadButton.LeftFaceDown),
        Raylib.IsGamepadButtonPressed(Pad, GamepadButton.LeftFaceLeft),
        Raylib.IsGamepadButtonPressed(Pad, GamepadButton.LeftFaceRight),
        Raylib.IsGamepadButtonPressed(Pad, GamepadButton.RightFaceDown),
        Raylib.IsGamepadButtonPressed(Pad, GamepadButton.RightFaceRight),
        Raylib.IsGamepadButtonPressed(Pad, GamepadButton.MiddleRight),
        new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)));

    /// <summary>The game's name of a key; Alt+Enter is the fullscreen key and Shift+Tab the focus going back.</summary>
    private static string? NameOf(KeyboardKey key, bool alt, bool shift = false)
    {
        if (alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter) return KeyName.Fullscreen;
        if (shift && key == KeyboardKey.Tab) return KeyName.BackTab;
        foreach (var (k, name) in Keys)
        {
            if (k == key) return name;
        }
        return null;
    }

    /// <summary>The per-frame state as events: at most one change of each button and key.</summary>
    private static void ReadFrameState(WindowInput input)
    {
        if (Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Left)) input.Button(true, Cursor());
        if (Raylib.IsMouseButtonReleased(Raylib_cs.MouseButton.Left)) input.Button(false, Cursor());
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        foreach (var (k, _) in Keys)
        {
            if (Raylib.IsKeyPressed(k)) input.Key(NameOf(k, alt, shift)!, true);
            if (Raylib.IsKeyReleased(k)) input.Key(NameOf(k, alt, shift)!, false);
        }
    }

    public void Dispose()
    {
        textures.Dispose();
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        if (open) Raylib.CloseWindow();
        open = false;
    }
}
