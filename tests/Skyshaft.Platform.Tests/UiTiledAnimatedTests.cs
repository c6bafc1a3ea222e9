/*
 * Checks what UI images end up showing: the draw list built for a tiled image, and the sprite an
 * Animator puts on an Image as frames pass. Both tests run the host's frame first and read the
 * result afterwards.
 */
using System.Numerics;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;

namespace Skyshaft.Platform.Tests;

public class UiTiledAnimatedTests
{
    [Fact]
    public void A_tiled_image_repeats_its_sprite_at_one_unit_per_pixel_and_cuts_the_last_tiles()
    {
        var ui = new UiFixture(540, 960); // 2 view pixels per canvas unit
        var tile = new Sprite("UI/Backdrop", "Backdrop.png", 0, 0, 0, 32, 32, new Vector2(0.5f, 0.5f), 1);
        var image = UiBuilder.Image(ui.Canvas().gameObject, "Back", Color.White, tile);
        image.type = ImageType.Tiled;
        image.rectTransform.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(80, 40));
        ui.Frame();

        var list = new UiDrawList();
        ui.Host.Ui.BuildDrawList(list);

        Assert.Equal(6, list.Count); // 3 columns (32 + 32 + 16) by 2 rows (32 + 8)
        // The last tile is column 2, row 1, so it starts 64 and 32 units in, at pixel (128, 64).
        // It keeps 16x8 of the sprite; Dest is in view pixels at scale 2, while Source stays in
        // sprite pixels.
        var last = list[5];
        Assert.Equal(new Rect(128, 64, 32, 16), last.Dest);
        Assert.Equal(new Rect(0, 0, 16, 8), last.Source);
        Assert.Equal(new Rect(0, 0, 64, 64), list[0].Dest);
    }

    [Fact]
    public void A_play_to_end_state_shows_every_frame_after_a_one_frame_parameter_and_drives_a_ui_image()
    {
        var ui = new UiFixture();
        var frames = new Sprite[4];
        for (var i = 0; i < frames.Length; i++) frames[i] = new Sprite("UI/Anim", "Anim.png", i, i * 8, 0, 8, 8, new Vector2(0.5f, 0.5f), 1);
        var image = UiBuilder.Image(ui.Canvas().gameObject, "Anim", Color.White);
        var animator = image.gameObject.AddComponent<Animator>();
        animator.AddState("Idle", [frames[0]], 0);
        animator.AddState(new AnimatorState("Play", frames, 16, ["Anim"]) { PlayToEnd = true });
        ui.FrameTime = 1f / 64;
        ui.Frame();
        Assert.Same(frames[0], image.sprite);

        animator.SetBool("Anim", true);
        ui.Frame();
        animator.SetBool("Anim", false);
        // The parameter was on for one frame only, so PlayToEnd has to carry the strip through.
        // Idle also shows sprite 0, so the frame number cannot tell it from the strip's start and
        // the state's name is checked too.
        var seen = new List<int> { image.sprite!.Frame };
        for (var i = 0; i < 20; i++)
        {
            ui.Frame();
            seen.Add(image.sprite!.Frame);
        }

        Assert.Equal([0, 1, 2, 3], seen.Distinct());
        Assert.Equal(0, seen[^1]); // back to idle once the strip has played
        Assert.Equal("Idle", animator.CurrentState!.Name);
    }
}
