using System.Numerics;

namespace TextureGen;

/// <summary>
/// The game's icon: a gold keyhole plate on a night-blue tile, drawn from shapes at any size so each size of the
/// icon files is sharp. Written as a PNG among the textures (the window's icon at run time, and the Linux desktop
/// entry's), an .ico (the Windows executable's) and an .icns (the macOS bundle's).
/// </summary>
public static class Icon
{
    /// <summary>Sizes in the .ico: what the desktop shell asks for, from the title bar up to large tiles.</summary>
    private static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    // .icns entry types holding PNG data, by size.
    private static readonly (string Type, int Size)[] IcnsEntries = { ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512) };

    public static void WriteAll(string pngFile, string iconDir)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(pngFile))!);
        Directory.CreateDirectory(iconDir);
        File.WriteAllBytes(pngFile, Render(256));
        File.WriteAllBytes(Path.Combine(iconDir, "heist.ico"), Ico());
        File.WriteAllBytes(Path.Combine(iconDir, "heist.icns"), Icns());
    }

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/>, as PNG bytes.</summary>
    public static byte[] Render(int size)
    {
        var data = new byte[size * size * 4];
        const int Samples = 4;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var c = Shade((x + (sx + 0.5f) / Samples) / size, (y + (sy + 0.5f) / Samples) / size);
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W); // premultiplied, so edges blend right
                    }
                sum /= Samples * Samples;
                var colour = sum.W > 0 ? new Vector3(sum.X, sum.Y, sum.Z) / sum.W : Vector3.Zero;
                int i = (y * size + x) * 4;
                data[i] = Byte(colour.X); data[i + 1] = Byte(colour.Y); data[i + 2] = Byte(colour.Z); data[i + 3] = Byte(sum.W);
            }
        return Png.Encode(size, size, data);
    }

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    // One sample at (u, v) in 0..1, y down: RGBA, straight alpha.
    private static Vector4 Shade(float u, float v)
    {
        var p = new Vector2(u - 0.5f, v - 0.5f);
        // The tile: a rounded square with a little margin, lit from the top.
        float tile = RoundedBox(p, new Vector2(0.46f), 0.1f);
        if (tile > 0) return Vector4.Zero;
        var top = new Vector3(0.16f, 0.22f, 0.38f);
        var bottom = new Vector3(0.05f, 0.07f, 0.14f);
        var colour = Vector3.Lerp(top, bottom, Math.Clamp(v * 1.1f - 0.05f, 0, 1));
        if (tile > -0.012f) colour = Vector3.Lerp(colour, new Vector3(0.32f, 0.4f, 0.6f), 0.6f); // a fine light rim

        // The plate: a gold disc with a darker rim and a highlight towards the top left.
        float disc = p.Length() - 0.33f;
        if (disc < 0)
        {
            var gold = new Vector3(0.98f, 0.78f, 0.3f);
            var deep = new Vector3(0.72f, 0.46f, 0.12f);
            float light = Math.Clamp(0.5f - Vector2.Dot(Vector2.Normalize(p + new Vector2(0.0001f)), new Vector2(0.7f, 0.7f)) * p.Length() * 1.6f, 0, 1);
            colour = Vector3.Lerp(deep, gold, light);
            if (disc > -0.035f) colour = Vector3.Lerp(colour, new Vector3(0.55f, 0.34f, 0.08f), 0.85f);

            // The keyhole: a round head over a flared slot, cut through to the night behind.
            var k = p - new Vector2(0, -0.02f);
            bool head = (k - new Vector2(0, -0.07f)).Length() < 0.095f;
            bool slot = k.Y > -0.07f && k.Y < 0.2f && MathF.Abs(k.X) < 0.04f + (k.Y + 0.07f) * 0.22f;
            if (head || slot) colour = new Vector3(0.04f, 0.05f, 0.1f);
        }
        return new Vector4(colour, 1f);
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    // An .ico whose images are PNGs, as the desktop shells have read since long ago.
    private static byte[] Ico()
    {
        var images = IcoSizes.Select(Render).ToArray();
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)images.Length);
        int offset = 6 + 16 * images.Length;
        for (int i = 0; i < images.Length; i++)
        {
            int size = IcoSizes[i];
            w.Write((byte)(size >= 256 ? 0 : size)); w.Write((byte)(size >= 256 ? 0 : size)); // 0 stands for 256
            w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(images[i].Length); w.Write(offset);
            offset += images[i].Length;
        }
        foreach (var image in images) w.Write(image);
        return s.ToArray();
    }

    // An .icns: big-endian typed entries, each a PNG of its size.
    private static byte[] Icns()
    {
        var entries = IcnsEntries.Select(e => (e.Type, Data: Render(e.Size))).ToArray();
        using var s = new MemoryStream();
        void Write4(int v) { s.WriteByte((byte)(v >> 24)); s.WriteByte((byte)(v >> 16)); s.WriteByte((byte)(v >> 8)); s.WriteByte((byte)v); }
        void Type(string t) { foreach (var c in t) s.WriteByte((byte)c); }
        Type("icns");
        Write4(8 + entries.Sum(e => 8 + e.Data.Length));
        foreach (var (type, data) in entries)
        {
            Type(type);
            Write4(8 + data.Length);
            s.Write(data);
        }
        return s.ToArray();
    }
}
