/*
 * Draws one frame into a surface in memory and reads its pixels back to check coverage, variety of
 * colour and the aim cursor. The constructor builds the chain of surface, renderer on that
 * surface, and textures using that renderer. The test draws and presents before Pixel reads
 * anything, and Dispose takes the chain down again.
 */
using System.Numerics;
using SDL;
using Skyshaft.Desktop.Sdl;
using Skyshaft.Tests;
using static SDL.SDL3;

namespace Skyshaft.Desktop.Tests;

/// <summary>A frame of the real game drawn by the window's drawing into SDL's software renderer (no display needed).</summary>
[Collection("SDL")]
public sealed unsafe class SdlDrawingTests : IDisposable
{
    private const int Width = 540, Height = 960;
    private readonly RunHost run = new();
    private readonly SdlTextures textures = new();
    private readonly SDL_Surface* surface;
    private readonly SDL_Renderer* renderer;

    public SdlDrawingTests()
    {
        Assert.True(SDL_Init(SDL_InitFlags.SDL_INIT_EVENTS), SDL_GetError());
        surface = SDL_CreateSurface(Width, Height, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
        renderer = SDL_CreateSoftwareRenderer(surface);
        Assert.True(renderer != null, SDL_GetError());
        textures.UseRenderer(renderer);
    }

    public void Dispose()
    {
        // Textures depend on the renderer and the renderer on the surface, so they are released in
        // that order, with SDL itself shut down last.
        textures.Dispose();
        SDL_DestroyRenderer(renderer);
        SDL_DestroySurface(surface);
        run.Dispose();
        SDL_Quit();
    }

    private (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        byte r, g, b, a;
        Assert.True(SDL_ReadSurfacePixel(surface, x, y, &r, &g, &b, &a), SDL_GetError());
        return (r, g, b, a);
    }

    [Fact]
    public void The_start_screen_is_drawn_opaque_and_many_coloured_with_the_aim_cursor_ring_where_the_pad_points()
    {
        var drawing = new SdlDrawing(textures);
        var aim = new Vector2(100, 700);
        drawing.Draw(renderer, run.Host, Width, Height, aim);
        // SDL batches drawing commands. Presenting flushes them to the surface, so Pixel must not
        // read before this.
        SDL_RenderPresent(renderer);

        var colours = new HashSet<(byte, byte, byte)>();
        // Steps of 8 sample 68 columns by 120 rows, 8160 pixels in all.
        for (var y = 0; y < Height; y += 8)
        {
            for (var x = 0; x < Width; x += 8)
            {
                var (r, g, b, a) = Pixel(x, y);
                Assert.Equal(255, a); // the world's clear fills the view: nothing of it is see-through
                colours.Add((r, g, b));
            }
        }
        Assert.True(colours.Count > 40, $"only {colours.Count} colours: the sprites are not drawn");
        // The ring's right edge, 12 px out, in the cursor's yellow.
        Assert.Equal((255, 217, 51, 255), Pixel((int)aim.X + 12, (int)aim.Y));
    }
}
