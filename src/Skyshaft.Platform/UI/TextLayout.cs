using Skyshaft.Platform.Rendering;

namespace Skyshaft.Platform.UI;

/// <summary>A piece of a laid-out text: a run of characters or one inline sprite cell.</summary>
internal struct TextRun
{
    /// <summary>The run's characters in the laid-out text (a sprite cell has none).</summary>
    public int Start;
    public int Length;
    /// <summary>Inline sprite number for a sprite cell, -1 for a run of characters.</summary>
    public int SpriteIndex;
    /// <summary>Offset from the text box's left edge and from the block's top, view pixels.</summary>
    public float X;
    public float Y;
    public float Width;

    public readonly bool IsSprite => SpriteIndex >= 0;
}

/// <summary>
/// Breaks a text into lines and runs at a font size, wrapping at a width, with <c>&lt;sprite=N&gt;</c>
/// tags as inline cells when rich. The result is kept until one of its inputs changes, so a label
/// whose text stands still lays out once. Runs are slices of the characters laid out, which stay
/// the caller's (a string or a label's own buffer): the caller calls <see cref="Invalidate"/> when it
/// rewrites them in place. Laying out allocates nothing once its lists have grown.
/// </summary>
internal sealed class TextLayout
{
    private enum TokenKind : byte { Word, Space, Sprite, Newline }

    private readonly record struct Token(TokenKind Kind, int Start, int Length, int Sprite);

    private readonly List<Token> tokens = new(16);
    private TextRun[] runs = new TextRun[4];

    // Inputs of the cached result; valid is false until the first layout and after Invalidate.
    private ReadOnlyMemory<char> text;
    private bool valid;
    private float fontSize, wrapWidth, boxWidth, lineSpacing, hAlign;
    private bool rich;
    private Sprite[]? sheet;
    private ITextMeasurer? measurer;

    /// <summary>
    /// Inline sprites at a whole multiple of their own pixel size (the largest that fits the font
    /// size, at least 1×), centred on the line, instead of stretched to the font size: a pixel-art
    /// icon stays crisp beside a pixel font.
    /// </summary>
    public bool WholePixelSprites
    {
        get => wholePixelSprites;
        set
        {
            if (value != wholePixelSprites) Invalidate();
            wholePixelSprites = value;
        }
    }

    private bool wholePixelSprites;

    public int RunCount { get; private set; }
    public ReadOnlySpan<TextRun> Runs => runs.AsSpan(0, RunCount);

    /// <summary>The characters of a run of the last layout.</summary>
    public ReadOnlyMemory<char> CharsOf(in TextRun run) => text.Slice(run.Start, run.Length);

    public float Height { get; private set; }
    public float LineHeight { get; private set; }
    public int LineCount { get; private set; }

    /// <summary>Lays out unless the inputs are the ones of the last call. <paramref name="wrap"/> ≤ 0: no wrapping.</summary>
    public void Update(ReadOnlyMemory<char> value, float size, float wrap, float box, float spacing, float align, bool isRich, Sprite[]? sprites, ITextMeasurer m)
    {
        // Same words in a new string (a label rewritten every frame) keep the old layout.
        if (valid && value.Span.SequenceEqual(text.Span) && size == fontSize && wrap == wrapWidth && box == boxWidth && spacing == lineSpacing
            && align == hAlign && isRich == rich && ReferenceEquals(sprites, sheet) && ReferenceEquals(m, measurer)) return;
        text = value;
        valid = true;
        fontSize = size;
        wrapWidth = wrap;
        boxWidth = box;
        lineSpacing = spacing;
        hAlign = align;
        rich = isRich;
        sheet = sprites;
        measurer = m;
        Layout();
    }

    /// <summary>Forgets the cached result (the sprite sheet or font changed behind the same references).</summary>
    public void Invalidate() => valid = false;

    private void Layout()
    {
        RunCount = 0;
        LineCount = 0;
        LineHeight = fontSize * lineSpacing;
        Tokenise(text.Span);
        var limit = wrapWidth > 0 ? wrapWidth : float.PositiveInfinity;
        var i = 0;
        var startOfParagraph = true;
        bool brokeOnNewline;
        do
        {
            var lineTop = LineCount * LineHeight;
            var firstRun = RunCount;
            var x = 0f;
            var runStart = -1;
            var runEnd = -1;
            var runX = 0f;
            var spaceStart = -1;
            var spaceEnd = -1;
            var spaceWidth = 0f;
            var hasContent = false;
            brokeOnNewline = false;
            for (; i < tokens.Count; i++)
            {
                var t = tokens[i];
                if (t.Kind == TokenKind.Newline)
                {
                    i++;
                    brokeOnNewline = true;
                    break;
                }
                if (t.Kind == TokenKind.Space)
                {
                    // Spaces where a line wrapped are dropped; those that open a paragraph are kept, as typed.
                    if (!hasContent && !startOfParagraph) continue;
                    if (spaceStart < 0) spaceStart = t.Start;
                    spaceEnd = t.Start + t.Length;
                    spaceWidth = measurer!.Width(text.Span.Slice(spaceStart, spaceEnd - spaceStart), fontSize);
                    continue;
                }
                var w = t.Kind == TokenKind.Sprite ? SpriteWidth(t.Sprite) : measurer!.Width(text.Span.Slice(t.Start, t.Length), fontSize);
                if (hasContent && x + spaceWidth + w > limit) break; // wrap before this token
                if (t.Kind == TokenKind.Word && x + spaceWidth + w > limit && t.Length > 1)
                {
                    // A word wider than a whole line (a file name) breaks after its last hyphen that fits,
                    // else where the line ends, rather than running out of its box.
                    var fit = FittingLength(t, limit - x - spaceWidth);
                    var hyphen = text.Span.Slice(t.Start, Math.Min(fit, t.Length - 1)).LastIndexOf('-');
                    if (hyphen > 0) fit = hyphen + 1;
                    tokens.Insert(i + 1, new Token(TokenKind.Word, t.Start + fit, t.Length - fit, -1));
                    tokens[i] = t = new Token(TokenKind.Word, t.Start, fit, -1);
                    w = measurer!.Width(text.Span.Slice(t.Start, t.Length), fontSize);
                }
                if (t.Kind == TokenKind.Sprite)
                {
                    if (runStart >= 0) AddRun(runStart, runEnd, runX, lineTop);
                    runStart = -1;
                    x += spaceWidth;
                    AddSprite(t.Sprite, x, lineTop, w);
                    x += w;
                }
                else
                {
                    if (runStart < 0)
                    {
                        if (spaceStart >= 0 && !hasContent)
                        {
                            runStart = spaceStart;
                            runX = x;
                        }
                        else
                        {
                            runStart = t.Start;
                            runX = x + spaceWidth;
                        }
                    }
                    x += spaceWidth;
                    runEnd = t.Start + t.Length;
                    x += w;
                }
                hasContent = true;
                startOfParagraph = false;
                spaceStart = spaceEnd = -1;
                spaceWidth = 0;
            }
            if (runStart >= 0) AddRun(runStart, runEnd, runX, lineTop);
            AlignLine(firstRun);
            LineCount++;
            startOfParagraph = brokeOnNewline;
        }
        while (i < tokens.Count || brokeOnNewline);
        Height = LineCount * LineHeight;
    }

    /// <summary>How many of the word's first characters fit in <paramref name="room"/>; at least one.</summary>
    private int FittingLength(Token word, float room)
    {
        var n = word.Length - 1;
        while (n > 1 && measurer!.Width(text.Span.Slice(word.Start, n), fontSize) > room) n--;
        return n;
    }

    private void AddRun(int start, int end, float x, float y) =>
        Add(new TextRun { Start = start, Length = end - start, SpriteIndex = -1, X = x, Y = y, Width = measurer!.Width(text.Span[start..end], fontSize) });

    private void AddSprite(int sprite, float x, float y, float w) => Add(new TextRun { SpriteIndex = sprite, X = x, Y = y, Width = w });

    private void Add(in TextRun run)
    {
        if (RunCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
        runs[RunCount++] = run;
    }

    private void AlignLine(int firstRun)
    {
        if (RunCount == firstRun) return;
        var lineWidth = runs[RunCount - 1].X + runs[RunCount - 1].Width;
        var offset = (boxWidth - lineWidth) * hAlign;
        for (var r = firstRun; r < RunCount; r++) runs[r].X += offset;
    }

    private float SpriteWidth(int index)
    {
        var s = SpriteAt(index);
        if (s == null) return fontSize;
        if (wholePixelSprites) return s.Width * MathF.Max(1, MathF.Floor(fontSize / Math.Max(1, s.Height)));
        return fontSize * s.Width / Math.Max(1, s.Height);
    }

    public Sprite? SpriteAt(int index) => sheet != null && index >= 0 && index < sheet.Length ? sheet[index] : null;

    private void Tokenise(ReadOnlySpan<char> s)
    {
        tokens.Clear();
        var i = 0;
        while (i < s.Length)
        {
            var ch = s[i];
            if (ch == '\n') { tokens.Add(new Token(TokenKind.Newline, i, 1, -1)); i++; continue; }
            if (ch == ' ' || ch == '\t')
            {
                var j = i;
                while (j < s.Length && (s[j] == ' ' || s[j] == '\t')) j++;
                tokens.Add(new Token(TokenKind.Space, i, j - i, -1));
                i = j;
                continue;
            }
            if (rich && TryTag(s, i, out var tagLength, out var number))
            {
                tokens.Add(new Token(TokenKind.Sprite, i, tagLength, number));
                i += tagLength;
                continue;
            }
            var k = i + 1;
            while (k < s.Length && s[k] != ' ' && s[k] != '\t' && s[k] != '\n' && !(rich && s[k] == '<' && TryTag(s, k, out _, out _))) k++;
            tokens.Add(new Token(TokenKind.Word, i, k - i, -1));
            i = k;
        }
    }

    /// <summary>Reads "&lt;sprite=N&gt;" at <paramref name="at"/>.</summary>
    internal static bool TryTag(ReadOnlySpan<char> s, int at, out int length, out int number)
    {
        const string open = "<sprite=";
        length = number = 0;
        if (!s[at..].StartsWith(open, StringComparison.Ordinal)) return false;
        var j = at + open.Length;
        var digits = 0;
        while (j < s.Length && s[j] >= '0' && s[j] <= '9' && digits < 6)
        {
            number = number * 10 + (s[j] - '0');
            j++;
            digits++;
        }
        if (digits == 0 || j >= s.Length || s[j] != '>') return false;
        length = j + 1 - at;
        return true;
    }
}
