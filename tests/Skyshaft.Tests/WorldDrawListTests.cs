/*
 * Plays three seeded runs without a window and rebuilds the world's draw list after each step. One
 * list is kept for the whole session and another is made new each frame; their commands must
 * match, so nothing may linger in the kept one. The sprite commands are then matched against the
 * renderers in registry order.
 */
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Shell;
using Skyshaft.Shell.View;

namespace Skyshaft.Tests;

/// <summary>The world's draw list over a seeded autoplay, frame by frame.</summary>
public sealed class WorldDrawListTests
{
    [Fact]
    public void Every_frame_draws_what_a_fresh_list_draws_with_its_sprites_in_layer_then_creation_order()
    {
        using var play = new AutoplaySession(runs: 3, seed: 3, listen: false);
        var host = play.Host;
        var kept = new WorldDrawList();
        var byOrder = new List<SpriteRenderer>();
        var sprites = 0;
        // The frame limit ends a session that gets stuck; the check after the loop then reports
        // it.
        for (var frame = 0; frame < 6000 && !play.Player.Finished; frame++)
        {
            Screen.SetSize(RunOptions.DefaultWidth, RunOptions.DefaultHeight);
            play.Session.Step(HeadlessRunner.FrameTime);
            kept.Build(host, RunOptions.DefaultWidth, RunOptions.DefaultHeight);
            var fresh = new WorldDrawList();
            fresh.Build(host, RunOptions.DefaultWidth, RunOptions.DefaultHeight);
            Assert.True(kept.Commands.SequenceEqual(fresh.Commands), $"frame {frame}: the kept list differs from a fresh one");

            // The sprites begun are drawable renderers taken in the registry's own order
            // (sorting order, then creation), each at most once: none out of turn.
            host.Rendering.SortedSprites(byOrder);
            // The position only moves forward. With renderers A, B, C, D, drawing B then D passes,
            // but D then B runs off the end and fails. Skipped renderers are allowed.
            var next = 0;
            foreach (ref readonly var c in kept.Commands)
            {
                if (c.Kind != WorldDrawKind.BeginSprite) continue;
                while (next < byOrder.Count && !(Drawable(byOrder[next]) && byOrder[next].sprite!.TexturePath == c.Texture)) next++;
                Assert.True(next < byOrder.Count, $"frame {frame}: {c.Texture} is drawn out of its layer's turn");
                next++;
                sprites++;
            }
        }
        Assert.True(play.Player.Finished, "the three runs were played out");
        // Keeps the test from passing on nearly empty lists.
        Assert.True(sprites > 30_000, $"only {sprites} sprites were drawn");
    }

    private static bool Drawable(SpriteRenderer r) => r.sprite != null && r.enabled && r.IsAlive && r.gameObject.ActiveInHierarchy;
}
