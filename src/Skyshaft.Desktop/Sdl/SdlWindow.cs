using System.Numerics;
using SDL;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.Services;
using Skyshaft.Shell;
using Skyshaft.Shell.Startup;
using Skyshaft.Platform.UI;
using Skyshaft.Shell.View;
using static SDL.SDL3;

namespace Skyshaft.Desktop.Sdl;

/// <summary>
/// The window on SDL 3: a resizable, high-DPI window with SDL's 2D renderer. The view is drawn
/// into a target texture at its logical size and that texture into the window between the bars.
/// Events are taken from SDL's queue in order, each into the window's input as it comes
/// (<see cref="SdlEvents"/>). Frames are shown with the display's vsync where it beats at the
/// game's rate (or a whole multiple of it), and held to that rate by <see cref="FramePacer"/> on
/// any other display, or none that waits.
/// </summary>
internal sealed unsafe class SdlWindow : IWindowBackend, IDisplay, WindowInput.IFeed, FramePacer.IClock
{
    /// <summary>How long a minimised window waits for an event before it looks again.</summary>
    public const int MinimisedWaitMs = 1000 / WindowRunner.MinimisedFrameRate;

    /// <summary>The crash screen's SDL debug font: 8 pixels a glyph, drawn twice that.</summary>
    private const int NoticeGlyph = 8;
    private const int NoticeScale = 2;

    private static readonly (byte R, byte G, byte B) Bars = (12, 12, 16);
    private static readonly (byte R, byte G, byte B) NoticeInk = (236, 236, 240);
    private static readonly (byte R, byte G, byte B) NoticeHint = (150, 150, 165);

    private readonly SdlTextures textures = new();
    private readonly SdlDrawing drawing;
    private readonly SdlEvents events;
    private readonly SdlAudio audio = new();
    private readonly FramePacer pacer;
    private SDL_Window* window;
    private SDL_Renderer* renderer;
    private SDL_Texture* target;
    private int targetW, targetH;
    private bool? crisp;
    private bool shown;
    private bool closeRequested;
    private bool fullscreen;
    private int vsyncFor = -1;
    private ulong lastShown;
    private float frameSeconds = 1f / 60;

    public SdlWindow()
    {
        Input = new WindowInput(this);
        drawing = new SdlDrawing(textures);
        events = new SdlEvents(Input);
        pacer = new FramePacer(this);
        using (StartupLog.Step("display probe"))
        {
            if (DisplayProbe.Problem() is { } noDisplay) throw new StartupException(noDisplay);
        }
        foreach (var (name, value) in SdlEvents.Hints) SDL_SetHint(name, value);
        SDL_SetHint("SDL_APP_NAME", "Skyshaft");
        // With no Wayland compositor named, X is tried first (Wayland's probe would complain on the terminal).
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            SDL_SetHint("SDL_VIDEO_DRIVER", "x11,wayland");
    }

    public WindowInput Input { get; }
    public IAudioOutput Audio => audio;
    public IDisplay Display => this;

    /// <summary>
    /// Borderless fullscreen as last asked for: the window manager carries it out in its own time
    /// (and may refuse), so a toggle goes by the request, and the window's own word (entered or
    /// left fullscreen) corrects it when it comes.
    /// </summary>
    public bool Fullscreen
    {
        get => fullscreen;
        set
        {
            if (window == null || value == fullscreen) return;
            fullscreen = value;
            SDL_SetWindowFullscreenMode(window, null); // borderless, at the desktop's own mode
            SDL_SetWindowFullscreen(window, value);
        }
    }

    public void DecodePictures(string folder) => textures.Decode(folder);

    public void ForgetPictures() => textures.Forget();

    /// <summary>Starts SDL's video and opens the window; the game is being made on a worker meanwhile.</summary>
    public void Open(int width, int height)
    {
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
            throw new StartupException($"could not open a window: {SDL_GetError()} (is there a display? or run with --headless)");
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY | SDL_WindowFlags.SDL_WINDOW_HIDDEN;
        window = SDL_CreateWindow("Skyshaft", width, height, flags);
        if (window == null) throw new StartupException($"could not open a window: {SDL_GetError()}");
        renderer = SDL_CreateRenderer(window, (byte*)null);
        if (renderer == null) throw new StartupException($"could not draw in the window: {SDL_GetError()}");
        textures.UseRenderer(renderer);
        SDL_SetWindowMinimumSize(window, RunOptions.MinimumWidth, RunOptions.MinimumHeight);
        MatchVsync();
        // Pads already plugged in arrive as events, like any plugged in later.
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD)) Log.Warn($"gamepads cannot be used: {SDL_GetError()}");
    }

    /// <summary>
    /// Vsync where the display beats at the game's rate or a whole multiple of it (every second
    /// beat of 120 Hz); else every beat, and the pacer holds the rest; else none.
    /// </summary>
    private void MatchVsync()
    {
        var mode = SDL_GetCurrentDisplayMode(SDL_GetDisplayForWindow(window));
        var hz = mode != null ? (int)MathF.Round(mode->refresh_rate) : 0;
        var rate = pacer.FrameRate;
        var every = hz > rate && hz % rate == 0 ? hz / rate : 1;
        if (every == vsyncFor) return;
        vsyncFor = every;
        if (!SDL_SetRenderVSync(renderer, every) && !SDL_SetRenderVSync(renderer, 1)) SDL_SetRenderVSync(renderer, 0);
    }

    public IReadOnlyList<PixelRect> Monitors()
    {
        var list = new List<PixelRect>();
        var current = SDL_GetDisplayForWindow(window);
        SDL_Rect r;
        if (current != 0 && SDL_GetDisplayBounds(current, &r)) list.Add(new PixelRect(r.x, r.y, r.w, r.h));
        var count = 0;
        var displays = SDL_GetDisplays(&count);
        if (displays == null) return list;
        for (var i = 0; i < count; i++)
        {
            if (displays[i] != current && SDL_GetDisplayBounds(displays[i], &r)) list.Add(new PixelRect(r.x, r.y, r.w, r.h));
        }
        SDL_free(displays);
        return list;
    }

    public void Resize(int width, int height) => SDL_SetWindowSize(window, width, height);

    public void MoveTo(int x, int y) => SDL_SetWindowPosition(window, x, y);

    public PixelRect? WindowedBounds()
    {
        if (window == null) return null;
        if ((SDL_GetWindowFlags(window) & (SDL_WindowFlags.SDL_WINDOW_FULLSCREEN | SDL_WindowFlags.SDL_WINDOW_MINIMIZED)) != 0) return null;
        int x, y, w, h;
        if (!SDL_GetWindowPosition(window, &x, &y) || !SDL_GetWindowSize(window, &w, &h)) return null;
        return new PixelRect(x, y, w, h);
    }

    public void SetIcon(string pngFile)
    {
        if (SdlTextures.ReadPicture(pngFile, out var problem) is not { } image)
        {
            Log.Warn($"the window icon {pngFile} could not be loaded: {problem}");
            return;
        }
        fixed (byte* pixels = image.Data)
        {
            var surface = SDL_CreateSurfaceFrom(image.Width, image.Height, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, (IntPtr)pixels, image.Width * 4);
            if (surface == null) return;
            SDL_SetWindowIcon(window, surface);
            SDL_DestroySurface(surface);
        }
    }

    public void UseFont(PixelFont? font, AssetStore assets) => drawing.UseFont(font, assets);

    public void PumpEvents()
    {
        int w, h, pw, ph;
        SDL_GetWindowSize(window, &w, &h);
        SDL_GetRenderOutputSize(renderer, &pw, &ph);
        events.PixelSize = new Vector2(pw, ph);
        events.PixelScale = new Vector2(pw / (float)Math.Max(1, w), ph / (float)Math.Max(1, h));
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            if (events.Handle(e)) continue;
            switch ((SDL_EventType)e.type)
            {
                case SDL_EventType.SDL_EVENT_QUIT:
                case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                    closeRequested = true;
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
                    Input.NoteFocus(false); // heard by the next frame even if focus is back by then
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_ENTER_FULLSCREEN:
                    fullscreen = true;
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_LEAVE_FULLSCREEN:
                    fullscreen = false;
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_CHANGED:
                    MatchVsync();
                    break;
                case SDL_EventType.SDL_EVENT_AUDIO_DEVICE_REMOVED:
                    if (!e.adevice.recording) audio.DeviceRemoved(e.adevice.which);
                    break;
            }
        }
    }

    public bool CloseRequested => closeRequested;
    public bool Minimised => (SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_MINIMIZED) != 0;
    public bool Focused => (SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_INPUT_FOCUS) != 0;

    public (int Width, int Height) PixelSize
    {
        get
        {
            int w, h;
            SDL_GetRenderOutputSize(renderer, &w, &h);
            return (w, h);
        }
    }

    public float FrameSeconds => frameSeconds;

    public void PaceAt(int framesPerSecond)
    {
        pacer.PaceAt(framesPerSecond);
        if (renderer != null) MatchVsync();
    }

    public void IdleFrame()
    {
        SDL_WaitEventTimeout(null, MinimisedWaitMs);
        lastShown = 0; // the next frame's time starts over
    }

    public void DrawView(GameHost host, int width, int height, bool crispView, Vector2? aimCursor)
    {
        if (target == null || targetW != width || targetH != height)
        {
            if (target != null) SDL_DestroyTexture(target);
            target = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, width, height);
            if (target == null) throw new InvalidOperationException($"could not make the view texture: {SDL_GetError()}");
            (targetW, targetH) = (width, height);
            crisp = null;
        }
        // Whole multiples stay crisp; a view shrunk into a small window is smoothed, not torn into uneven pixels.
        if (crisp != crispView)
        {
            crisp = crispView;
            SDL_SetTextureScaleMode(target, crispView ? SDL_ScaleMode.SDL_SCALEMODE_NEAREST : SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        }
        SDL_SetRenderTarget(renderer, target);
        try
        {
            drawing.Draw(renderer, host, width, height, aimCursor);
        }
        finally
        {
            SDL_SetRenderTarget(renderer, null);
        }
    }

    public void DrawWindow(ViewPlacement view, UiDrawList bars)
    {
        SDL_SetRenderDrawColor(renderer, Bars.R, Bars.G, Bars.B, 255);
        SDL_RenderClear(renderer);
        drawing.DrawList(renderer, bars);
        if (target == null) return;
        var r = view.Rect;
        var dest = new SDL_FRect { x = r.X, y = r.Y, w = r.Width, h = r.Height };
        SDL_RenderTexture(renderer, target, null, &dest);
    }

    public void Present()
    {
        if (!shown)
        {
            shown = true;
            SDL_ShowWindow(window); // once there is a picture to show
        }
        SDL_RenderPresent(renderer);
        pacer.Presented();
        var now = SDL_GetTicksNS();
        if (lastShown != 0) frameSeconds = (now - lastShown) / 1e9f;
        lastShown = now;
    }

    long FramePacer.IClock.Now => (long)SDL_GetTicksNS();

    void FramePacer.IClock.WaitUntil(long nanoseconds)
    {
        var wait = nanoseconds - (long)SDL_GetTicksNS();
        if (wait > 0) SDL_DelayPrecise((ulong)wait);
    }

    public ViewPixels? ReadView()
    {
        if (target == null) return null;
        SDL_SetRenderTarget(renderer, target);
        var read = SDL_RenderReadPixels(renderer, null);
        SDL_SetRenderTarget(renderer, null);
        if (read == null) return null;
        var rgba = SDL_ConvertSurface(read, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888); // bytes R, G, B, A
        SDL_DestroySurface(read);
        if (rgba == null) return null;
        try
        {
            int w = rgba->w, h = rgba->h, row = w * 4;
            var pixels = new byte[row * h];
            for (var y = 0; y < h; y++)
                new ReadOnlySpan<byte>((byte*)rgba->pixels + (long)y * rgba->pitch, row).CopyTo(pixels.AsSpan(y * row, row));
            return new ViewPixels(w, h, pixels);
        }
        finally
        {
            SDL_DestroySurface(rgba);
        }
    }

    public int NoticeTextWidth(string text) => text.Length * NoticeGlyph * NoticeScale;

    public void ShowNotice(IReadOnlyList<string> lines, int hintLines, int lineHeight, int margin)
    {
        SDL_SetRenderTarget(renderer, null); // a crash while drawing the view may have left it bound
        SDL_SetRenderClipRect(renderer, null);
        SDL_SetRenderDrawColor(renderer, Bars.R, Bars.G, Bars.B, 255);
        SDL_RenderClear(renderer);
        SDL_SetRenderScale(renderer, NoticeScale, NoticeScale);
        for (var i = 0; i < lines.Count; i++)
        {
            var (r, g, b) = i >= lines.Count - hintLines ? NoticeHint : NoticeInk;
            SDL_SetRenderDrawColor(renderer, r, g, b, 255);
            SDL_RenderDebugText(renderer, margin / (float)NoticeScale, (margin + i * lineHeight) / (float)NoticeScale, lines[i]);
        }
        SDL_SetRenderScale(renderer, 1, 1);
    }

    public bool AnyPress() => events.TakeAnyPress();

    void WindowInput.IFeed.BeforeFrame(WindowInput input) => events.PadFrame(frameSeconds);

    public void Dispose()
    {
        events.Close();
        textures.Dispose();
        if (target != null) SDL_DestroyTexture(target);
        target = null;
        if (renderer != null) SDL_DestroyRenderer(renderer);
        renderer = null;
        if (window != null) SDL_DestroyWindow(window);
        window = null;
        SDL_Quit();
    }
}
