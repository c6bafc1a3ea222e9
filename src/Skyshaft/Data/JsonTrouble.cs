using System.Text;
using System.Text.Json;

namespace Skyshaft.Data;

/// <summary>
/// Why bytes are not the JSON a file of the game should hold, in the game's own words and with the
/// line and column (from 1, in characters) where they stop being it. The reader takes quoted text
/// as it comes, so a byte that is no UTF-8 is looked for first: it would stop whatever reads the
/// text later.
/// </summary>
public static class JsonTrouble
{
    /// <summary>
    /// Where a file stops being JSON, and how, in the game's words: "line 3, column 12: not valid
    /// JSON: ':' cannot stand there". Lines and columns count from 1, columns in characters.
    /// </summary>
    public static string Syntax(JsonException e, byte[] bytes, int maxDepth)
    {
        var (line, column, at, rest) = Locate(bytes, (int)(e.LineNumber ?? 0), (int)(e.BytePositionInLine ?? 0));
        var (deepest, open) = Nesting(bytes);
        // The reader names the last thing it read when the file stops short: what is missing is the point.
        if (open && at is not ("}" or "]") && bytes.AsSpan(rest).IndexOfAnyExcept(" \t\r\n"u8) < 0) at = null;
        var what = deepest > maxDepth ? $"it nests more than {maxDepth} brackets and braces deep"
            : at switch
            {
                null => "the file ends before its JSON does (a closing bracket, brace or quote is missing)",
                "\n" or "\r" => "a line break cannot stand there (inside a quoted text, write \\n)",
                "\t" => "a tab cannot stand there (inside a quoted text, write \\t)",
                _ => char.IsControl(at[0]) ? $"the control character U+{(int)at[0]:X4} cannot stand there" : $"'{at}' cannot stand there",
            };
        return $"line {line}, column {column}: not valid JSON: {what}";
    }

    /// <summary>The 1-based line and character column of a reader's position, the character there (null past the end) and where the bytes after it begin.</summary>
    private static (int Line, int Column, string? At, int After) Locate(byte[] bytes, int lineIndex, int bytesIntoLine)
    {
        var start = 0;
        for (var l = 0; l < lineIndex && start < bytes.Length; start++)
        {
            if (bytes[start] == (byte)'\n') l++;
        }
        var end = Math.Min(bytes.Length, start + bytesIntoLine);
        var column = Encoding.UTF8.GetCharCount(bytes, start, end - start) + 1;
        if (end >= bytes.Length) return (lineIndex + 1, column, null, bytes.Length);
        var length = 1;
        while (length < 4 && end + length < bytes.Length && (bytes[end + length] & 0xC0) == 0x80) length++;
        var at = Encoding.UTF8.GetString(bytes, end, length);
        return (lineIndex + 1, column, char.IsSurrogate(at[0]) ? at : at[..1], end + length);
    }

    /// <summary>"line 2, column 7: not valid JSON: a byte that is no UTF-8 text" for the first such byte; null when all of it is text.</summary>
    public static string? NotUtf8(byte[] bytes)
    {
        if (FirstNonUtf8(bytes) is not { } bad) return null;
        var (line, column, _, _) = Locate(bytes, bytes.AsSpan(0, bad).Count((byte)'\n'), bad - (bytes.AsSpan(0, bad).LastIndexOf((byte)'\n') + 1));
        return $"line {line}, column {column}: not valid JSON: a byte that is no UTF-8 text";
    }

    /// <summary>Where the first byte that is no UTF-8 text stands; null when all of it is.</summary>
    private static int? FirstNonUtf8(byte[] bytes)
    {
        var at = 0;
        while (at < bytes.Length)
        {
            if (System.Text.Rune.DecodeFromUtf8(bytes.AsSpan(at), out _, out var used) != System.Buffers.OperationStatus.Done) return at;
            at += used;
        }
        return null;
    }

    /// <summary>How deep the file's brackets and braces go, quoted text aside, and whether it ends with one or a quote still open.</summary>
    private static (int Deepest, bool Open) Nesting(byte[] bytes)
    {
        int depth = 0, deepest = 0;
        var quoted = false;
        for (var i = 0; i < bytes.Length; i++)
        {
            var b = bytes[i];
            if (quoted)
            {
                if (b == (byte)'\\') i++;
                else if (b == (byte)'"') quoted = false;
            }
            else if (b == (byte)'"') quoted = true;
            else if (b is (byte)'{' or (byte)'[') deepest = Math.Max(deepest, ++depth);
            else if (b is (byte)'}' or (byte)']') depth--;
        }
        return (deepest, quoted || depth > 0);
    }
}
