/*
 * Finds the repository from the folder the tests run in and gives them its assets folder, the
 * parsed art.json and decoded pictures. ReadPng walks the chunks up to IEND, collects the IDAT
 * data, inflates it in one go and then restores the rows from top to bottom, since a row's filter
 * may refer to the row above.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json;

namespace Skyshaft.Assets.Tests;

/// <summary>Where the committed assets are, and a PNG reader written apart from the generator's own.</summary>
public static class ArtFiles
{
    public static string RepoRoot { get; } = FindRoot();

    public static string AssetsDir => Path.Combine(RepoRoot, "assets");

    static string FindRoot()
    {
        // Climbs from the build output towards the drive's root; the nearest folder holding
        // Skyshaft.slnx wins.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Skyshaft.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Skyshaft.slnx not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The caller must dispose the document, and its elements cannot be read after that.
    /// </summary>
    public static JsonDocument Manifest() => JsonDocument.Parse(File.ReadAllBytes(Path.Combine(AssetsDir, "art.json")));

    public sealed record Image(int Width, int Height, byte[] Rgba);

    /// <summary>Reads an 8-bit RGBA PNG: checks the signature and every chunk CRC, inflates and unfilters.</summary>
    public static Image ReadPng(byte[] file)
    {
        byte[] sig = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!file.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("bad signature");
        int pos = 8, w = 0, h = 0;
        var idat = new MemoryStream();
        string type;
        do
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            uint crc = 0xFFFFFFFF;
            // The CRC covers the type and the data but not the length field, hence 4 + len bytes
            // from pos + 4.
            foreach (byte b in file.AsSpan(pos + 4, 4 + len))
            {
                crc ^= b;
                for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
            }
            if ((crc ^ 0xFFFFFFFF) != BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos + 8 + len)))
                throw new InvalidDataException($"CRC of {type}");
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos + 8));
                h = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos + 12));
                if (file[pos + 16] != 8 || file[pos + 17] != 6) throw new InvalidDataException("not RGBA8");
            }
            // One compressed stream may be split over several IDAT chunks, so they are joined
            // before inflating.
            if (type == "IDAT") idat.Write(file, pos + 8, len);
            // 12 is the length, type and CRC fields, 4 bytes each.
            pos += 12 + len;
        } while (type != "IEND");

        idat.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        var data = raw.ToArray();
        int stride = w * 4;
        // Each row starts with a filter byte: a 2 by 2 picture inflates to 2 * (8 + 1) = 18 bytes.
        if (data.Length != h * (stride + 1)) throw new InvalidDataException($"image data {data.Length} bytes, expected {h * (stride + 1)}");
        var px = new byte[h * stride];
        for (int y = 0; y < h; y++)
        {
            int f = data[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                int x = data[y * (stride + 1) + 1 + i];
                // The same channel of the pixel to the left (a), above (b) and above left (c);
                // neighbours outside the picture count as 0.
                int a = i >= 4 ? px[y * stride + i - 4] : 0;
                int b = y > 0 ? px[(y - 1) * stride + i] : 0;
                int c = i >= 4 && y > 0 ? px[(y - 1) * stride + i - 4] : 0;
                // Used by filter 4, which picks the neighbour closest to a + b - c: for a = 10, b
                // = 20, c = 15 the target is 15, so c wins.
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                int pred = f switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                    _ => throw new InvalidDataException($"filter {f}"),
                };
                // The cast wraps modulo 256, as the filters require: 200 + 100 gives 44.
                px[y * stride + i] = (byte)(x + pred);
            }
        }
        return new Image(w, h, px);
    }
}
