using System.Buffers.Binary;
using System.Text;

namespace Skyshaft.ArtGen;

/// <summary>
/// The program's icon for the systems' own places, made from the window icon (<c>UI/Icon</c>, 32 pixels):
/// PNGs for Linux desktops, a Windows .ico and a macOS .icns, written to packaging/icons/. Larger
/// sizes scale the pixel art by whole numbers; 16 pixels averages each 2x2 block.
/// </summary>
public static class AppIcons
{
    public const string Name = "skyshaft";
    public static readonly int[] PngSizes = [16, 32, 48, 64, 128, 256, 512];
    static readonly int[] IcoSizes = [16, 32, 48, 64, 128, 256];

    /// <summary>The icns types for PNG data, by size (32 and 64 pixels are also the @2x of 16 and 32).</summary>
    static readonly (string Type, int Size)[] IcnsTypes =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024), ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512)];

    /// <summary>File name in the icons folder to its bytes.</summary>
    public static SortedDictionary<string, byte[]> Files(ArtSet art)
    {
        var icon = art.Sprites["UI/Icon"].Image;
        var png = new Dictionary<int, byte[]>();
        foreach (var size in PngSizes.Concat(IcoSizes).Concat(IcnsTypes.Select(t => t.Size)).Distinct())
            png[size] = Png.Encode(At(icon, size));
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var size in PngSizes) files.Add($"{Name}-{size}.png", png[size]);
        files.Add(Name + ".ico", Ico(IcoSizes.Select(s => (s, png[s])).ToList()));
        files.Add(Name + ".icns", Icns(IcnsTypes.Select(t => (t.Type, png[t.Size])).ToList()));
        return files;
    }

    /// <summary>The icon at <paramref name="size"/> pixels: whole-number scales of 32, a 2x2 average for 16, 48 as 32 scaled up 1.5 by nearest pixel.</summary>
    public static Canvas At(Canvas icon, int size)
    {
        if (size == icon.Width) return icon;
        if (size % icon.Width == 0) return icon.Scaled(size / icon.Width);
        if (size * 2 == icon.Width) return Halved(icon);
        var c = new Canvas(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                c[x, y] = icon[x * icon.Width / size, y * icon.Height / size];
        return c;
    }

    static Canvas Halved(Canvas src)
    {
        var c = new Canvas(src.Width / 2, src.Height / 2);
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                foreach (var p in new[] { src[2 * x, 2 * y], src[2 * x + 1, 2 * y], src[2 * x, 2 * y + 1], src[2 * x + 1, 2 * y + 1] })
                {
                    r += p.R * p.A; g += p.G * p.A; b += p.B * p.A; a += p.A;
                }
                c[x, y] = a == 0 ? Rgba.Clear : new Rgba((byte)(r / a), (byte)(g / a), (byte)(b / a), (byte)(a / 4));
            }
        return c;
    }

    /// <summary>A Windows icon file whose images are PNGs (read by Windows since Vista).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var s = new MemoryStream();
        var w = new BinaryWriter(s);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)images.Count);
        var offset = 6 + 16 * images.Count;
        foreach (var (size, data) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); w.Write((byte)(size >= 256 ? 0 : size)); // 0 means 256
            w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(data.Length); w.Write(offset);
            offset += data.Length;
        }
        foreach (var (_, data) in images) w.Write(data);
        return s.ToArray();
    }

    /// <summary>A macOS icon file of PNG entries; its lengths are big-endian and include each header.</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> images)
    {
        var total = 8 + images.Sum(i => 8 + i.Png.Length);
        var bytes = new byte[total];
        Encoding.ASCII.GetBytes("icns").CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), total);
        var at = 8;
        foreach (var (type, data) in images)
        {
            Encoding.ASCII.GetBytes(type).CopyTo(bytes, at);
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), 8 + data.Length);
            data.CopyTo(bytes, at + 8);
            at += 8 + data.Length;
        }
        return bytes;
    }
}
