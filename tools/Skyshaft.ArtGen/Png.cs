/*
 * Turns a Canvas into PNG bytes and back. Encode copies the pixels to a flat byte array, filters
 * each row, compresses the rows as one zlib stream and wraps the result in chunks through
 * WriteChunk. Decode runs the same steps backwards, checking each chunk's CRC before using its
 * data. Both directions share Crc32 and Paeth, so a change to either affects writing and reading
 * alike. Colour under fully transparent pixels is dropped on writing, so those pixels read back as
 * all zero.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Skyshaft.ArtGen;

/// <summary>
/// Minimal PNG writer and reader for 8-bit RGBA pictures (colour type 6, no interlace).
/// Each row takes the filter with the smallest sum of absolute values, a choice that
/// depends only on the pixels, so the same picture always gives the same bytes.
/// </summary>
public static class Png
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Entry n is the CRC effect of one byte, worked out bit by bit so that Crc32 needs one lookup
    /// per byte. For n = 128, seven shifts bring the set bit to the bottom and the eighth step
    /// leaves 0xEDB88320.
    /// </summary>
    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Returns the running value, not the finished CRC: the caller must XOR it with 0xFFFFFFFF at
    /// the end. Leaving that out allows chaining, where the result for one span is passed as crc
    /// for the next.
    /// </summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0xFFFFFFFFu)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    public static byte[] Encode(Canvas img) => Encode(img, CompressionLevel.SmallestSize);

    /// <summary>Proof sheets take <see cref="CompressionLevel.Fastest"/>: they are big, looked at once and thrown away.</summary>
    public static byte[] Encode(Canvas img, CompressionLevel level)
    {
        int w = img.Width, h = img.Height, stride = w * 4;
        var raw = new byte[h * stride];
        for (int i = 0; i < img.Pixels.Length; i++)
        {
            var p = img.Pixels[i];
            // Fully transparent pixels carry no colour: zero them so edits under them never change the file.
            if (p.A == 0) continue;
            raw[i * 4] = p.R; raw[i * 4 + 1] = p.G; raw[i * 4 + 2] = p.B; raw[i * 4 + 3] = p.A;
        }

        // Each row gets one extra leading byte for its filter type, so a picture 2 pixels wide
        // takes 9 bytes a row, not 8.
        var filtered = new byte[h * (stride + 1)];
        var trial = new byte[stride];
        var best = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            long bestScore = long.MaxValue;
            byte bestType = 0;
            // Fastest tries only type 0, which stores bytes unchanged; other levels try all five
            // filters.
            for (byte type = 0; type <= (level == CompressionLevel.Fastest ? 0 : 4); type++)
            {
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    // x is the current byte; a, b and c are the same channel of the pixel to the
                    // left, above, and above left, or 0 outside the picture. They come from the
                    // unfiltered bytes, which is what Decode will have rebuilt by then.
                    byte x = raw[y * stride + i];
                    byte a = i >= 4 ? raw[y * stride + i - 4] : (byte)0;
                    byte b = y > 0 ? raw[(y - 1) * stride + i] : (byte)0;
                    byte c = y > 0 && i >= 4 ? raw[(y - 1) * stride + i - 4] : (byte)0;
                    // Subtraction wraps modulo 256 and Decode's addition wraps back: 5 - 10 is
                    // stored as 251, and 251 + 10 gives 5 again.
                    byte f = type switch
                    {
                        0 => x,
                        1 => (byte)(x - a),
                        2 => (byte)(x - b),
                        3 => (byte)(x - (a + b) / 2),
                        _ => (byte)(x - Paeth(a, b, c)),
                    };
                    trial[i] = f;
                    // Counts the byte as a signed distance from zero, so 251 adds 5, not 251.
                    score += f < 128 ? f : 256 - f;
                }
                // Strictly less, so a tie keeps the lower filter type and the output stays
                // repeatable.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestType = type;
                    trial.CopyTo(best, 0);
                }
            }
            filtered[y * (stride + 1)] = bestType;
            best.CopyTo(filtered, y * (stride + 1) + 1);
        }

        using var z = new MemoryStream();
        // Disposing the ZLibStream writes the end of the compressed data, so z may only be read
        // after this statement.
        using (var zs = new ZLibStream(z, level, leaveOpen: true))
            zs.Write(filtered);

        using var png = new MemoryStream();
        png.Write(Signature);
        // Bytes 10 to 12 stay 0; the last is the interlace flag that Decode insists on.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // RGBA
        WriteChunk(png, "IHDR", ihdr);
        WriteChunk(png, "IDAT", z.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Layout is length, type, data, CRC. The length counts the data alone, while the CRC covers
    /// type and data but not the length, hence head[4..].
    /// </summary>
    static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = Crc32(data, Crc32(head[4..])) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    /// <summary>
    /// Picks whichever neighbour is nearest to a + b - c. With a = 10, b = 20, c = 12 the estimate
    /// is 18, the distances are 8, 2 and 6, and b wins. Ties must go to a, then b, then c, as the
    /// PNG format requires.
    /// </summary>
    static byte Paeth(byte a, byte b, byte c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Reads back an 8-bit RGBA PNG as written above; anything else is an <see cref="InvalidDataException"/>.</summary>
    public static Canvas Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8, w = 0, h = 0;
        using var idat = new MemoryStream();
        bool end = false;
        while (!end)
        {
            // 12 is the size of an empty chunk: length, type and CRC at four bytes each. Only IEND
            // ends the loop, so a file cut off before it ends up here.
            if (pos + 12 > file.Length) throw new InvalidDataException("PNG ends inside a chunk");
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            if (len < 0 || pos + 12 + len > file.Length) throw new InvalidDataException("PNG chunk length out of range");
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos + 8 + len));
            if ((Crc32(file.AsSpan(pos + 4, 4 + len)) ^ 0xFFFFFFFFu) != crc) throw new InvalidDataException($"PNG chunk {type} fails its CRC");
            // Chunk types not listed are skipped once their CRC has passed.
            switch (type)
            {
                case "IHDR":
                    w = BinaryPrimitives.ReadInt32BigEndian(data);
                    h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    if (data[8] != 8 || data[9] != 6 || data[12] != 0) throw new InvalidDataException("only 8-bit RGBA, non-interlaced PNGs are read");
                    break;
                // Image data may be split over several IDAT chunks that form one zlib stream, so
                // they are joined before decompression.
                case "IDAT": idat.Write(data); break;
                case "IEND": end = true; break;
            }
            pos += 12 + len;
        }
        if (w <= 0 || h <= 0) throw new InvalidDataException("PNG has no IHDR");
        int stride = w * 4;
        var raw = new byte[h * (stride + 1)];
        idat.Position = 0;
        using (var zs = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            // Read may return fewer bytes than asked for, so it is repeated until the buffer is
            // full; 0 means the stream ended early.
            while (read < raw.Length)
            {
                int n = zs.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("PNG image data is short");
                read += n;
            }
        }
        var img = new Canvas(w, h);
        // Starts as zeros, which gives the first row the same empty row above that Encode assumed.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            byte type = raw[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                byte x = raw[y * (stride + 1) + 1 + i];
                // a reads from cur, so bytes must be rebuilt from left to right.
                byte a = i >= 4 ? cur[i - 4] : (byte)0, b = prev[i], c = i >= 4 ? prev[i - 4] : (byte)0;
                cur[i] = type switch
                {
                    0 => x,
                    1 => (byte)(x + a),
                    2 => (byte)(x + b),
                    3 => (byte)(x + (a + b) / 2),
                    4 => (byte)(x + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"PNG row filter {type}"),
                };
            }
            // After the swap below, this row serves as prev. The old bytes left in cur do no harm,
            // as each is overwritten before it is read.
            for (int x = 0; x < w; x++) img[x, y] = new Rgba(cur[x * 4], cur[x * 4 + 1], cur[x * 4 + 2], cur[x * 4 + 3]);
            (prev, cur) = (cur, prev);
        }
        return img;
    }
}
