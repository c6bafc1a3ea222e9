using Skyshaft.Platform.Rendering;

namespace Skyshaft.Platform.UI;

/// <summary>
/// A text label in which "&lt;sprite=N&gt;" draws frame N of a sprite sheet inline, one line high
/// (the sheet is a sprite strip, such as "UI/TipIcons"). Other tags are shown as typed.
/// </summary>
public sealed class RichText : Text
{
    private Sprite[]? sheet;
    private string? sheetPath;
    private bool sheetFailed;

    /// <summary>Resource path of the sprite strip; loaded when first drawn.</summary>
    public string? spriteSheetPath
    {
        get => sheetPath;
        set
        {
            sheetPath = value;
            sheet = null;
            sheetFailed = false;
        }
    }

    /// <summary>The inline sprites, by number; set directly or loaded from <see cref="spriteSheetPath"/>.</summary>
    public Sprite[]? spriteSheet
    {
        get
        {
            if (sheet == null && sheetPath != null && !sheetFailed)
            {
                try
                {
                    sheet = Host.Assets.SpriteFrames(sheetPath);
                }
                catch (AssetException e)
                {
                    // Said once, loudly; the label still shows its words.
                    sheetFailed = true;
                    Log.Error($"Text \"{name}\" draws no inline sprites: {e.Message}");
                }
            }
            return sheet;
        }
        set
        {
            sheet = value;
            sheetPath = null;
        }
    }

    private protected override bool Rich => true;

    private protected override Sprite[]? Sheet => spriteSheet;
}
