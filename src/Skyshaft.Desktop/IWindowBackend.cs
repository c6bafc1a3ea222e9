using System.Numerics;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.Services;
using Skyshaft.Platform.UI;
using Skyshaft.Shell.View;

namespace Skyshaft.Desktop;

/// <summary>
/// A window library as the window's loop (<see cref="WindowRunner"/>) uses it: it opens and closes
/// the window, feeds its events into <see cref="Input"/>, draws the frame's draw lists into the view
/// texture and that texture into the window, and reads the view back for captures. It translates
/// and decides nothing of the game's: every rule of when and what lives in the loop and the shell.
/// Call order: <see cref="DecodePictures"/> (any thread, before or while <see cref="Open"/> runs),
/// <see cref="Open"/>, then each loop <see cref="PumpEvents"/>, the game step (which polls
/// <see cref="Input"/>), <see cref="DrawView"/>, <see cref="DrawWindow"/>, <see cref="Present"/>; last
/// disposing it.
/// </summary>
internal interface IWindowBackend : IViewReader, IDisposable
{
    /// <summary>The window's presses, releases, touches and focus, as the game's input.</summary>
    WindowInput Input { get; }

    /// <summary>The sound device this backend plays through.</summary>
    IAudioOutput Audio { get; }

    /// <summary>The window's borderless fullscreen, as the game switches it.</summary>
    IDisplay Display { get; }

    /// <summary>Reads and decodes every picture under the folder: file and CPU work only, so any thread may do it.</summary>
    void DecodePictures(string folder);

    /// <summary>Lets go of every uploaded picture, so each is read again from its file when next drawn (the data was reloaded).</summary>
    void ForgetPictures();

    /// <summary>Opens the window at a size in window units, titled "Skyshaft"; throws <see cref="Shell.StartupException"/> when it cannot.</summary>
    void Open(int width, int height);

    /// <summary>The monitors' rectangles in desktop units; the first is the one the window is on.</summary>
    IReadOnlyList<PixelRect> Monitors();

    /// <summary>Resizes the window (window units).</summary>
    void Resize(int width, int height);

    /// <summary>Moves the window's top left corner to a desktop point.</summary>
    void MoveTo(int x, int y);

    /// <summary>The window's place and size in window units while it is a plain window; null while it is fullscreen, minimised or gone.</summary>
    PixelRect? WindowedBounds();

    void SetIcon(string pngFile);

    /// <summary>The pixel font and the assets it is read from, for the UI's texts of this session.</summary>
    void UseFont(PixelFont? font, AssetStore assets);

    /// <summary>Takes the window's pending events into <see cref="Input"/> and its own state.</summary>
    void PumpEvents();

    /// <summary>Whether the player closed the window (its close button, a logout).</summary>
    bool CloseRequested { get; }

    bool Minimised { get; }

    bool Focused { get; }

    /// <summary>The window's drawable size in pixels (above its size in window units on high-DPI screens).</summary>
    (int Width, int Height) PixelSize { get; }

    /// <summary>Seconds since the previous frame was shown.</summary>
    float FrameSeconds { get; }

    /// <summary>The frame rate to pace shown frames at.</summary>
    void PaceAt(int framesPerSecond);

    /// <summary>A frame of a minimised window: shows nothing, waits a while for the window to come back.</summary>
    void IdleFrame();

    /// <summary>Draws the frame's world, UI and a gamepad's aim cursor (logical pixels) into the view texture of the given size, filtered crisp or smooth when scaled.</summary>
    void DrawView(GameHost host, int width, int height, bool crisp, Vector2? aimCursor);

    /// <summary>Clears the window to the bars, draws the bars' scenery (window pixels) and the view texture into its place (window pixels).</summary>
    void DrawWindow(ViewPlacement view, UiDrawList bars);

    /// <summary>Shows what was drawn and waits for the frame's turn.</summary>
    void Present();

    /// <summary>Width in window pixels of a line of the crash screen's text.</summary>
    int NoticeTextWidth(string text);

    /// <summary>Shows the crash screen's lines (the last <paramref name="hintLines"/>, the hint, in a fainter ink) for one frame.</summary>
    void ShowNotice(IReadOnlyList<string> lines, int hintLines, int lineHeight, int margin);

    /// <summary>Whether a key or a button was pressed since the last frame (the crash screen's "any key").</summary>
    bool AnyPress();
}

/// <summary>Reads the last view drawn back from the GPU.</summary>
internal interface IViewReader
{
    /// <summary>The view's pixels, RGBA, top row first; null when no view was drawn yet.</summary>
    ViewPixels? ReadView();
}

/// <summary>A picture in memory: RGBA bytes, top row first.</summary>
internal sealed record ViewPixels(int Width, int Height, byte[] Rgba);

/// <summary>The sound device: a stream that pulls the host's mixer on the device's own thread.</summary>
internal interface IAudioOutput
{
    /// <summary>Opens the device; false (and a single notice) when there is none.</summary>
    bool Open();

    /// <summary>Starts pulling <paramref name="source"/>.</summary>
    void Play(Platform.Audio.AudioMixer source);

    /// <summary>Pauses or resumes the stream (a minimised window stops its game and its sound).</summary>
    void SetPaused(bool paused);

    void Close();
}
