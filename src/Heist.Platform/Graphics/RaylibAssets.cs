using System.Text;
using Heist.Platform.Core;
using Raylib_cs;
using RFont = Raylib_cs.Font;

namespace Heist.Platform.Graphics;

/// <summary>
/// Textures and fonts of the window backend, loaded from Assets on first use and kept by path for the run.
/// A file that cannot be loaded gives one error line and a stand-in of our own: plain white for a picture, the
/// game's default font for another font, and a copy of the built-in font when the default font itself is broken.
/// </summary>
internal sealed unsafe class RaylibAssets
{
    public const int FontBaseSize = 64;

    private readonly string _root;
    private readonly DebugLog _log;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RFont> _fonts = new(StringComparer.Ordinal);
    // Where each small interface picture sits in the default font's texture (an empty rectangle: it is not there).
    private readonly Dictionary<string, Rectangle> _shared = new(StringComparer.Ordinal);
    private int _blockTop, _sharedSlots, _sharedUsed, _sharedTop;
    private Texture2D _white;

    public RaylibAssets(string assetsRoot, DebugLog log)
    {
        _root = assetsRoot;
        _log = log;
        // The game's own font is needed by the first frame, and its glyphs and the smaller sizes of its picture take
        // the software renderer some 70 ms to make: they are made on another thread while the scene loads and the
        // window opens, and only turned into a texture then.
        _defaultFont = Task.Run(() => ReadFont(Graphics.Font.DefaultPath));
    }

    private Task<FontPages>? _defaultFont;

    /// <summary>A font's glyphs drawn and packed into one picture, not yet a texture (which needs the window).</summary>
    private readonly struct FontPages(GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas, string problem, int blockTop = -1,
        Dictionary<string, Rectangle>? placed = null)
    {
        /// <summary>The small pictures already in the finished picture, by path, and where.</summary>
        public readonly Dictionary<string, Rectangle>? Placed = placed;
        /// <summary>Where the shapes' block begins in a finished picture, or -1.</summary>
        public readonly int BlockTop = blockTop;
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public readonly int Count = count;
        public readonly Image Atlas = atlas;
        public readonly string Problem = problem;
    }

    public Texture2D White
    {
        get
        {
            if (_white.Id == 0) _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return _white;
        }
    }

    public Texture2D Get(Texture? texture)
    {
        if (texture == null || texture.path.Length == 0) return White;
        if (_textures.TryGetValue(texture.path, out var t))
        {
            texture.width = t.Width;
            texture.height = t.Height;
            return t;
        }
        var image = ReadImage(texture.path, out var problem);
        bool madeSmaller = false;
        if (image.Width > 0)
        {
            madeSmaller = WithSmallerSizes(ref image);
            t = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        if (t.Id == 0)
        {
            _log.Error($"The texture Assets/{texture.path} could not be loaded ({problem ?? "the graphics driver refused it"}); it is drawn plain.");
            t = White;
        }
        else
        {
            if (!madeSmaller) Raylib.GenTextureMipmaps(ref t);
            Raylib.SetTextureFilter(t, texture.smooth ? TextureFilter.Trilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(t, TextureWrap.Repeat);
        }
        _textures[texture.path] = t;
        texture.width = t.Width;
        texture.height = t.Height;
        return t;
    }

    /// <summary>
    /// Adds a picture's smaller sizes (its mipmaps, each half the one before, every pixel the mean of the four under
    /// it, as the graphics driver makes them) to the image itself, so that they go up with it: the software renderer
    /// makes them by drawing, and the first time it draws that way costs the frame some 60 ms. Only for a picture of
    /// plain bytes per channel; a side of odd length loses its last row or column in the next size. Unless
    /// <paramref name="anySize"/>, only for sides that are powers of two (for which the driver makes the same).
    /// False leaves the image as it was.
    /// </summary>
    internal static bool WithSmallerSizes(ref Image image, bool anySize = false)
    {
        int channels = image.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8 => 3,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        int w = image.Width, h = image.Height;
        if (channels == 0 || image.Mipmaps != 1 || image.Data == null || w <= 0 || h <= 0) return false;
        if (!anySize && (!PowerOfTwo(w) || !PowerOfTwo(h))) return false;
        long total = SmallerSizesLength(w, h, channels, out int levels);
        if (total > int.MaxValue) return false;
        var data = (byte*)Raylib.MemAlloc((uint)total);
        if (data == null) return false;
        var all = new Span<byte>(data, (int)total);
        new ReadOnlySpan<byte>(image.Data, w * h * channels).CopyTo(all);
        MakeSmallerSizes(all, w, h, channels);
        Raylib.MemFree(image.Data);
        image.Data = data;
        image.Mipmaps = levels;
        return true;
    }

    /// <summary>Bytes a picture takes with all its smaller sizes, down to one pixel, and how many sizes that is.</summary>
    internal static long SmallerSizesLength(int width, int height, int channels, out int levels)
    {
        levels = 1;
        long total = (long)width * height * channels;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            total += (long)width * height * channels;
            levels++;
        }
        return total;
    }

    /// <summary>
    /// Fills in the smaller sizes after the largest, which <paramref name="all"/> begins with (it is
    /// <see cref="SmallerSizesLength"/> long): each the next smaller, rounded to the nearest.
    /// </summary>
    internal static void MakeSmallerSizes(Span<byte> all, int width, int height, int channels)
    {
        int from = 0, w = width, h = height;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            int to = from + w * h * channels;
            // A side already one pixel long is not halved: its pixel counts twice.
            int stepX = w > 1 ? 2 : 1, stepY = h > 1 ? 2 : 1;
            int dx = (stepX - 1) * channels, dy = (stepY - 1) * w * channels;
            for (int y = 0; y < nh; y++)
            {
                int row = from + y * stepY * w * channels, o = to + y * nw * channels;
                for (int x = 0; x < nw; x++)
                {
                    int a = row + x * stepX * channels;
                    for (int c = 0; c < channels; c++, a++, o++)
                        all[o] = (byte)((all[a] + all[a + dx] + all[a + dy] + all[a + dx + dy] + 2) >> 2);
                }
            }
            from = to;
            w = nw;
            h = nh;
        }
    }

    private static bool PowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;

    // Latin-1 is loaded whole; of the rest, the dashes, quotes, bullet, ellipsis, euro and arrows.
    private static readonly int[] Typographic = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x25B6, 0x25C0, 0x2713 };

    public RFont Font(Font? font)
    {
        var path = font?.path is { Length: > 0 } p ? p : Graphics.Font.DefaultPath;
        if (_fonts.TryGetValue(path, out var f)) return f;
        f = LoadFont(path, out var problem);
        if (f.Texture.Id == 0 && path != Graphics.Font.DefaultPath)
        {
            _log.Error($"The font Assets/{path} could not be loaded ({problem}); the game's own font is used.");
            return _fonts[path] = Font(null);
        }
        bool pixelFont = f.Texture.Id == 0;
        if (pixelFont)
        {
            _log.Error($"The font Assets/{path} could not be loaded ({problem}); a plain built-in font is used.");
            f = CopyOfBuiltIn();
        }
        if (f.Texture.Id != 0)
        {
            // A font read from its file comes with its smaller sizes (and the game's own with its block) made; the
            // built-in stand-in does not.
            bool prepared = f.Texture.Mipmaps > 1;
            if (path == Graphics.Font.DefaultPath && !prepared) f = WithShapesBlock(f);
            if (!prepared) Raylib.GenTextureMipmaps(ref f.Texture);
            // The built-in font is drawn several times its size: kept crisp, not blurred.
            Raylib.SetTextureFilter(f.Texture, pixelFont ? TextureFilter.Point : TextureFilter.Trilinear);
            if (path == Graphics.Font.DefaultPath) Raylib.SetShapesTexture(f.Texture, ShapesBlock());
        }
        _fonts[path] = f;
        return f;
    }

    /// <summary>The largest picture file read: a 4096-pixel square in full colour, uncompressed, is 64 MB.</summary>
    private const long PictureLimit = 64 << 20;

    // A picture under Assets read through the size limit; an image of width 0 (and why) when it cannot be.
    private Image ReadImage(string relative, out string? problem)
    {
        var bytes = DataFile.ReadBytes(Path.Combine(_root, relative), PictureLimit, out problem);
        if (bytes == null)
        {
            problem ??= "the file is missing";
            return default;
        }
        var image = Raylib.LoadImageFromMemory(Path.GetExtension(relative).ToLowerInvariant(), bytes);
        if (image.Width <= 0 || image.Data == null)
        {
            if (image.Data != null) Raylib.UnloadImage(image);
            problem = "it is not a picture that can be read";
            return default;
        }
        return image;
    }

    // A TrueType file read through the size limit and checked before the rasteriser sees it. The library answers a
    // font it cannot read with its own built-in one: that is never taken for a font of ours (unloading it would free
    // the library's font a second time).
    private RFont LoadFont(string relative, out string problem)
    {
        FontPages pages;
        if (relative == Graphics.Font.DefaultPath && _defaultFont != null)
        {
            pages = _defaultFont.Result;
            _defaultFont = null;
        }
        else pages = ReadFont(relative);
        problem = pages.Problem;
        if (pages.Glyphs == null) return default;
        // As the library's own loading finishes a font: the picture becomes the texture, each glyph keeps its part.
        var f = new RFont { BaseSize = FontBaseSize, GlyphCount = pages.Count, GlyphPadding = FontPadding, Glyphs = pages.Glyphs, Recs = pages.Recs };
        f.Texture = Raylib.LoadTextureFromImage(pages.Atlas);
        if (pages.BlockTop >= 0) KeepBlock(pages.BlockTop, pages.Atlas.Width);
        if (pages.Placed != null)
            foreach (var (path, region) in pages.Placed) _placed[path] = region;
        _sharedUsed = Math.Max(_sharedUsed, _placed.Count);
        Raylib.UnloadImage(pages.Atlas);
        if (f.Texture.Id == 0)
        {
            Raylib.UnloadFontData(f.Glyphs, f.GlyphCount);
            Raylib.MemFree(f.Recs);
            problem = "the font cannot be read";
            return default;
        }
        return f;
    }

    // The padding round each glyph in the packed picture, as the library leaves it.
    private const int FontPadding = 4;

    // Reads and draws a font's glyphs; no window needed (another thread may do it). The picture comes with its smaller
    // sizes made, which the window's renderer would take long over, and the game's own font with the shapes' block
    // below its glyphs.
    private FontPages ReadFont(string relative)
    {
        var bytes = DataFile.ReadBytes(Path.Combine(_root, relative), FontFile.Limit, out var unreadable);
        if (bytes == null) return new FontPages(null, null, 0, default, unreadable ?? "the file is missing");
        if (FontFile.Problem(bytes) is { } broken) return new FontPages(null, null, 0, default, broken);
        // Latin-1 plus the typographic marks and the few symbols (stars, play arrows, a tick) an interface may use.
        var codepoints = new List<int>();
        for (int c = 32; c < 256; c++) codepoints.Add(c);
        codepoints.AddRange(Typographic);
        var arr = codepoints.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* points = arr)
            glyphs = Raylib.LoadFontData(data, bytes.Length, FontBaseSize, points, arr.Length, FontType.Default);
        if (glyphs == null) return new FontPages(null, null, 0, default, "the font cannot be read");
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, arr.Length, FontBaseSize, FontPadding, 0);
        if (atlas.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, arr.Length);
            return new FontPages(null, null, 0, default, "the font cannot be read");
        }
        // Each glyph's own picture is its part of the packed one, as the library keeps them.
        for (int i = 0; i < arr.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        int blockTop = -1;
        Dictionary<string, Rectangle>? placed = null;
        if (relative == Graphics.Font.DefaultPath)
        {
            blockTop = PlaceBlock(ref atlas);
            placed = PlaceSmallPictures(ref atlas, blockTop);
        }
        WithSmallerSizes(ref atlas, anySize: true);
        return new FontPages(glyphs, recs, arr.Length, atlas, "", blockTop, placed);
    }

    // A copy of the library's built-in font in memory of our own (texture, rectangles, glyph pictures), so that it
    // is unloaded like any other font of ours and the library's own is left to the library.
    private static RFont CopyOfBuiltIn()
    {
        var builtIn = Raylib.GetFontDefault();
        if (builtIn.Texture.Id == 0 || builtIn.GlyphCount <= 0) return default;
        var copy = builtIn;
        var image = Raylib.LoadImageFromTexture(builtIn.Texture);
        copy.Texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        int n = builtIn.GlyphCount;
        copy.Recs = (Rectangle*)Raylib.MemAlloc((uint)(n * sizeof(Rectangle)));
        copy.Glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(n * sizeof(GlyphInfo)));
        for (int i = 0; i < n; i++)
        {
            copy.Recs[i] = builtIn.Recs[i];
            copy.Glyphs[i] = builtIn.Glyphs[i];
            copy.Glyphs[i].Image = builtIn.Glyphs[i].Image.Data != null ? Raylib.ImageCopy(builtIn.Glyphs[i].Image) : default;
        }
        return copy;
    }

    private const int BlockSize = 16;
    /// <summary>Interface pictures this size or smaller (in both directions) share the default font's texture.</summary>
    public const int SharedPictureSize = 64;
    // Clear pixels round each shared picture, so that smaller mipmap levels do not blend it with its neighbours.
    private const int SharedPadding = 8;

    // Panels and text of the interface alternate; when both come from one texture Raylib draws the whole
    // interface in a single batch instead of one per switch (and under a software renderer each switch costs
    // about as much as a small picture's whole frame of work). The default font's atlas gets a white block below
    // its glyphs, and shapes are drawn from the middle of that block; beside it, a row of places for small
    // grey pictures (the minimap's arrow), filled as they are first drawn.
    private RFont WithShapesBlock(RFont f)
    {
        var image = Raylib.LoadImageFromTexture(f.Texture);
        KeepBlock(PlaceBlock(ref image), image.Width);
        Raylib.UnloadTexture(f.Texture);
        f.Texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return f;
    }

    // A row below the glyphs: the white block shapes are drawn from, then room for small shared pictures. Returns
    // where the row begins.
    private static int PlaceBlock(ref Image image)
    {
        int h = image.Height;
        int row = SharedPictureSize + 2 * SharedPadding;
        Raylib.ImageResizeCanvas(ref image, image.Width, h + row, 0, 0, new Raylib_cs.Color(255, 255, 255, 0));
        Raylib.ImageDrawRectangle(ref image, 0, h, BlockSize, BlockSize, new Raylib_cs.Color(255, 255, 255, 255));
        return h;
    }

    private void KeepBlock(int top, int width)
    {
        _blockTop = top;
        _sharedTop = top + SharedPadding;
        _sharedSlots = SharedSlots(width);
    }

    private static int SharedSlots(int width) => Math.Max(0, (width - BlockSize - SharedPadding) / (SharedPictureSize + SharedPadding));

    private static Rectangle SharedPlace(int slot, int top, int width, int height) =>
        new(BlockSize + SharedPadding + slot * (SharedPictureSize + SharedPadding), top + SharedPadding, width, height);

    // Where the small pictures under Assets/Textures that could share the interface's texture were put in it before
    // it was made (they are known before any is drawn): the texture's smaller sizes then need no remaking when the
    // interface first draws one, which the software renderer takes 50 to 60 ms over.
    private Dictionary<string, Rectangle> PlaceSmallPictures(ref Image atlas, int blockTop)
    {
        var placed = new Dictionary<string, Rectangle>(StringComparer.Ordinal);
        string[] files;
        try { files = Directory.GetFiles(Path.Combine(_root, "Textures"), "*.png"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return placed; }
        Array.Sort(files, StringComparer.Ordinal);
        int slots = SharedSlots(atlas.Width);
        foreach (var file in files)
        {
            if (placed.Count >= slots) break;
            // A picture that big is no small one, and is not read for this.
            if (new FileInfo(file).Length > SmallPictureBytes) continue;
            string relative = "Textures/" + Path.GetFileName(file);
            var image = SmallGreyPicture(relative, atlas.Format);
            if (image.Data == null) continue;
            var region = SharedPlace(placed.Count, blockTop, image.Width, image.Height);
            int bytes = Raylib.GetPixelDataSize(1, 1, atlas.Format);
            for (int y = 0; y < image.Height; y++)
                Buffer.MemoryCopy((byte*)image.Data + y * image.Width * bytes,
                    (byte*)atlas.Data + (((int)region.Y + y) * atlas.Width + (int)region.X) * bytes, image.Width * bytes, image.Width * bytes);
            Raylib.UnloadImage(image);
            placed[relative] = region;
        }
        return placed;
    }

    // A picture file this small or smaller may be a small picture (a 64-pixel square in full colour, uncompressed, and more).
    private const long SmallPictureBytes = 20 << 10;

    // The picture as the shared texture keeps it, or an image without data when it is too big or not grey.
    private Image SmallGreyPicture(string relative, PixelFormat format)
    {
        var image = ReadImage(relative, out _);
        if (image.Width == 0) return default;
        if (image.Width <= SharedPictureSize && image.Height <= SharedPictureSize)
        {
            // The text's texture is grey with alpha (half the memory of full colour): a picture in colour keeps its own.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            if (Grey(image))
            {
                Raylib.ImageFormat(ref image, format);
                return image;
            }
        }
        Raylib.UnloadImage(image);
        return default;
    }

    /// <summary>
    /// Where a small smooth grey picture is kept in the interface's shared texture, putting it there on first use: a
    /// picture larger than <see cref="SharedPictureSize"/>, a crisp or coloured one, or one that finds no free place,
    /// is not.
    /// </summary>
    public bool TryShared(Texture texture, out Texture2D atlas, out Rectangle region)
    {
        atlas = default;
        if (!_fonts.TryGetValue(Graphics.Font.DefaultPath, out var font) || _sharedSlots == 0) { region = default; return false; }
        atlas = font.Texture;
        if (!_shared.TryGetValue(texture.path, out region))
        {
            if (_placed.TryGetValue(texture.path, out region))
            {
                // Placed before the texture was made; shared only if it is to be drawn smooth, as the texture is.
                if (!texture.smooth) region = default;
                else (texture.width, texture.height) = ((int)region.Width, (int)region.Height);
            }
            else region = Share(texture, ref font);
            _shared[texture.path] = region;
        }
        return region.Width > 0f;
    }

    private Rectangle Share(Texture texture, ref RFont font)
    {
        if (!texture.smooth || _sharedUsed >= _sharedSlots) return default;
        var image = SmallGreyPicture(texture.path, font.Texture.Format);
        if (image.Data == null) return default;
        var region = SharedPlace(_sharedUsed++, _blockTop, image.Width, image.Height);
        Raylib.UpdateTextureRec(font.Texture, region, image.Data);
        Raylib.UnloadImage(image);
        // Its smaller sizes are made again once, at the frame's end, however many pictures the frame shared.
        _sharedChanged = true;
        texture.width = (int)region.Width;
        texture.height = (int)region.Height;
        return region;
    }

    private bool _sharedChanged;

    /// <summary>
    /// At the end of a frame's drawing, before it is handed to the renderer: the shared texture's smaller sizes are
    /// made again when pictures joined it (the software renderer takes tens of milliseconds each time; the small pictures
    /// under Assets/Textures are placed in it before it is made, so that only another picture costs that).
    /// </summary>
    public void EndFrame()
    {
        if (!_sharedChanged || !_fonts.TryGetValue(Graphics.Font.DefaultPath, out var font)) return;
        _sharedChanged = false;
        Raylib.GenTextureMipmaps(ref font.Texture);
        _fonts[Graphics.Font.DefaultPath] = font;
    }

    private readonly Dictionary<string, Rectangle> _placed = new(StringComparer.Ordinal);

    private static bool Grey(Image image)
    {
        var rgba = (byte*)image.Data;
        for (int i = 0, n = image.Width * image.Height * 4; i < n; i += 4)
            if (rgba[i] != rgba[i + 1] || rgba[i] != rgba[i + 2]) return false;
        return true;
    }

    private Rectangle ShapesBlock() => new(BlockSize / 2f - 1f, _blockTop + BlockSize / 2f - 1f, 2f, 2f);

    public void Unload()
    {
        // Glyphs drawn for a window that never showed a frame.
        if (_defaultFont != null)
        {
            var pages = _defaultFont.Result;
            _defaultFont = null;
            if (pages.Glyphs != null)
            {
                Raylib.UnloadFontData(pages.Glyphs, pages.Count);
                Raylib.MemFree(pages.Recs);
                Raylib.UnloadImage(pages.Atlas);
            }
        }
        // A font that could not be loaded shares the default one under its own path: each is unloaded once.
        var unloaded = new HashSet<uint> { White.Id };
        foreach (var t in _textures.Values) if (unloaded.Add(t.Id)) Raylib.UnloadTexture(t);
        foreach (var f in _fonts.Values) if (unloaded.Add(f.Texture.Id)) Raylib.UnloadFont(f);
        _textures.Clear();
        _fonts.Clear();
    }

    /// <summary>Turns text into the null-terminated UTF-8 that Raylib reads, in a buffer reused from call to call.</summary>
    public static int Encode(ReadOnlySpan<char> text, ref byte[] buffer)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (buffer.Length < max) buffer = new byte[Math.Max(max, buffer.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, buffer);
        buffer[n] = 0;
        return n;
    }
}
