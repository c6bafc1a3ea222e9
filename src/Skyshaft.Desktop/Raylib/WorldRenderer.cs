/*
 * Turns one frame's draw commands into raylib calls. Draw rebuilds the list and walks it in order:
 * BeginSprite pushes a matrix, the cells after it are drawn in that sprite's space, and EndSprite
 * pops it. Sprites must not nest, since a single flag remembers whether the current one is
 * skipped.
 */
using System.Numerics;
using Raylib_cs;
using Skyshaft.Platform;
using Skyshaft.Shell.View;
using EngineColor = Skyshaft.Platform.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Skyshaft.Desktop;

/// <summary>
/// Draws the world as the main camera sees it into the current target (the view texture), from
/// the frame's <see cref="WorldDrawList"/>: the list says what goes where, this only calls raylib.
/// </summary>
internal sealed class WorldRenderer(TextureCache textures)
{
    private readonly WorldDrawList list = new();

    public void Draw(GameHost host, int viewWidth, int viewHeight)
    {
        list.Build(host, viewWidth, viewHeight);
        // A sprite whose picture did not load is skipped, cells and all.
        var skipping = false;
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.Kind)
            {
                case WorldDrawKind.Clear:
                    Raylib.ClearBackground(ToRaylib(c.Color));
                    break;
                case WorldDrawKind.BeginSprite:
                    skipping = !textures.TryGet(c.Texture!, out _);
                    if (skipping) break;
                    Rlgl.PushMatrix();
                    // The last call applies first: a cell is scaled, then turned, then moved to
                    // At.
                    Rlgl.Translatef(c.At.X, c.At.Y, 0);
                    if (c.Degrees != 0) Rlgl.Rotatef(-c.Degrees, 0, 0, 1);
                    Rlgl.Scalef(c.Scale.X, c.Scale.Y, 1);
                    break;
                case WorldDrawKind.Cell:
                    if (!skipping && textures.TryGet(c.Texture!, out var cellTexture))
                        Raylib.DrawTexturePro(cellTexture, ToRectangle(c.Source), ToRectangle(c.Dest), Vector2.Zero, 0, ToRaylib(c.Color));
                    break;
                case WorldDrawKind.EndSprite:
                    // Pops only what BeginSprite pushed; a skipped sprite left the matrix stack
                    // alone.
                    if (!skipping) Rlgl.PopMatrix();
                    skipping = false;
                    break;
                case WorldDrawKind.Particle:
                    DrawParticle(c);
                    break;
            }
        }
    }

    private void DrawParticle(in WorldDrawCommand c)
    {
        var colour = ToRaylib(c.Color);
        if (c.Texture != null && textures.TryGet(c.Texture, out var texture))
        {
            // The origin lands on Dest's X and Y, so half the size makes that point the particle's
            // centre and pivot.
            Raylib.DrawTexturePro(texture, ToRectangle(c.Source), ToRectangle(c.Dest), new Vector2(c.Dest.Z * 0.5f, c.Dest.W * 0.5f), c.Degrees, colour);
            return;
        }
        // Without a picture the particle is a square: Dest's width gives both sides, its height is
        // ignored.
        var size = c.Dest.Z;
        Raylib.DrawRectanglePro(new Rectangle(c.At.X, c.At.Y, size, size), new Vector2(size * 0.5f, size * 0.5f), c.Degrees, colour);
    }

    private static Rectangle ToRectangle(Vector4 r) => new(r.X, r.Y, r.Z, r.W);

    internal static RlColor ToRaylib(EngineColor c) => new(Channel(c.r), Channel(c.g), Channel(c.b), Channel(c.a));

    /// <summary>
    /// NaN passes through Clamp, so it becomes 0 first. Adding 0.5 makes the cast round: 0.5 gives
    /// 128, and 1 gives 255.5, cut to 255.
    /// </summary>
    private static byte Channel(float v) => (byte)(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f + 0.5f);
}
