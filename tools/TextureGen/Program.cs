using System.Numerics;
using TextureGen;

// Writes the game's generated textures: small, greyscale where a material tints them, white where the
// interface colours them; and the game's icon, in the textures (for the window) and as the release's icon files.
// Usage: dotnet run --project tools/TextureGen -- [src/Heist/Assets/Textures [src/Heist/Icon]]
var outDir = args.Length > 0 ? args[0] : Path.Combine("src", "Heist", "Assets", "Textures");
var iconDir = args.Length > 1 ? args[1] : Path.Combine(outDir, "..", "..", "Icon");
Directory.CreateDirectory(outDir);

Save("ui_arrow.png", 64, 64, (x, y) => Coverage(x, y, 64, (px, py) => InArrow(px, py)) is var a ? (1, 1, 1, a) : default);
Save("footprint_plain.png", 128, 128, (x, y) => Foot(x, y, glow: false));
Save("footprint_glow.png", 128, 128, (x, y) => Foot(x, y, glow: true));
Save("floor_planks.png", 128, 128, (x, y) => Grey(Planks(x, y)));
Save("pavement.png", 128, 128, (x, y) => Grey(Pavement(x, y)));
Save("road.png", 128, 128, (x, y) => Grey(Road(x, y)));
Save("brick.png", 128, 128, (x, y) => Grey(Brick(x, y)));
Save("grass.png", 128, 128, (x, y) => Grey(Grass(x, y)));
for (int n = 1; n <= 8; n++)
{
    int digit = n;
    Save($"puzzle_tile_{n}.png", 128, 128, (x, y) => Tile(x, y, digit));
}
Save("sign_pawn.png", 256, 64, (x, y) => Sign(x, y, "PAWN"));
Icon.WriteAll(Path.Combine(outDir, "icon.png"), iconDir);
Console.WriteLine($"textures written to {Path.GetFullPath(outDir)}, icon files to {Path.GetFullPath(iconDir)}");

void Save(string name, int w, int h, Func<int, int, (float R, float G, float B, float A)> pixel)
{
    var data = new byte[w * h * 4];
    for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            var (r, g, b, a) = pixel(x, y);
            int i = (y * w + x) * 4;
            data[i] = Byte(r); data[i + 1] = Byte(g); data[i + 2] = Byte(b); data[i + 3] = Byte(a);
        }
    Png.Write(Path.Combine(outDir, name), w, h, data);
}

static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
static (float, float, float, float) Grey(float v) => (v, v, v, 1f);

// Supersampled coverage of a shape given in 0..1 coordinates (y down).
static float Coverage(int x, int y, int size, Func<float, float, bool> inside)
{
    int hits = 0;
    for (int sy = 0; sy < 4; sy++)
        for (int sx = 0; sx < 4; sx++)
            if (inside((x + (sx + 0.5f) / 4f) / size, (y + (sy + 0.5f) / 4f) / size)) hits++;
    return hits / 16f;
}

static bool InArrow(float x, float y)
{
    // An upward arrow head with a notch: the player's heading on the minimap.
    var p = new Vector2(x - 0.5f, y - 0.5f);
    bool head = p.Y > -0.42f && p.Y < 0.38f && MathF.Abs(p.X) < (p.Y + 0.42f) * 0.5f;
    bool notch = p.Y > 0.12f && MathF.Abs(p.X) < (p.Y - 0.12f) * 1.2f;
    return head && !notch;
}

static (float, float, float, float) Foot(int x, int y, bool glow)
{
    static float Ellipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        return MathF.Sqrt(dx * dx + dy * dy);
    }
    float u = (x + 0.5f) / 128f, v = (y + 0.5f) / 128f;
    float d = MathF.Min(Ellipse(u, v, 0.5f, 0.34f, 0.17f, 0.24f), Ellipse(u, v, 0.5f, 0.76f, 0.13f, 0.14f));
    float shape = Math.Clamp((1f - d) * 12f, 0f, 1f);
    // The plain print is a pale, chalky mark that still reads on the pavement at night; the glowing one stands out
    // beside it, warm and bright.
    if (!glow) return (0.8f, 0.82f, 0.88f, shape * 0.42f);
    float halo = Math.Clamp(1.6f - d, 0f, 1f) * 0.55f;
    float a = MathF.Max(shape, halo);
    return (1f, 0.95f, 0.6f + 0.4f * shape, a);
}

static float Noise(int x, int y, int seed)
{
    uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
    h = (h ^ (h >> 13)) * 1274126177;
    return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
}

static float Planks(int x, int y)
{
    int row = y / 32;
    int offset = row % 2 == 0 ? 0 : 48;
    bool seam = y % 32 == 0 || (x + offset) % 96 == 0;
    float grain = 0.06f * MathF.Sin((x + row * 17) * 0.35f + MathF.Sin(y * 0.2f) * 2f);
    return seam ? 0.62f : 0.9f + grain + (Noise(x, y, 1) - 0.5f) * 0.05f - row % 2 * 0.04f;
}

static float Pavement(int x, int y)
{
    bool joint = x % 64 < 2 || y % 64 < 2;
    return joint ? 0.68f : 0.92f + (Noise(x / 2, y / 2, 2) - 0.5f) * 0.08f;
}

static float Road(int x, int y) => 0.86f + (Noise(x, y, 3) - 0.5f) * 0.12f;

static float Brick(int x, int y)
{
    int row = y / 16;
    int offset = row % 2 == 0 ? 0 : 16;
    bool mortar = y % 16 < 2 || (x + offset) % 32 < 2;
    return mortar ? 0.95f : 0.78f + (Noise((x + offset) / 32, row, 4) - 0.5f) * 0.16f + (Noise(x, y, 5) - 0.5f) * 0.05f;
}

// A sliding-puzzle tile: a light face with a bevelled edge and its number in bold seven-segment strokes, so the
// board reads at a glance from a few metres away. Greyscale: the material tints it.
static (float, float, float, float) Tile(int x, int y, int digit)
{
    float u = (x + 0.5f) / 128f, v = (y + 0.5f) / 128f;
    float edge = MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v));
    float face = edge < 0.05f ? 0.72f : edge < 0.08f ? 0.86f : 0.97f - (Noise(x / 3, y / 3, 6 + digit) - 0.5f) * 0.04f;
    float ink = Coverage(x, y, 128, (px, py) => InDigit(px, py, digit));
    float g = face * (1 - ink) + 0.16f * ink;
    return (g, g, g, 1f);
}

static bool InDigit(float x, float y, int digit)
{
    // Seven segments in a box 0.38 wide and 0.6 tall at the tile's centre, strokes 0.12 thick: a b c d e f g.
    int[] masks = { 0x3F, 0x06, 0x5B, 0x4F, 0x66, 0x6D, 0x7D, 0x07, 0x7F, 0x6F };
    int m = masks[digit];
    const float left = 0.31f, right = 0.69f, top = 0.2f, bottom = 0.8f, mid = 0.5f, t = 0.06f;
    bool H(float cy) => MathF.Abs(y - cy) < t && x > left + t * 0.6f && x < right - t * 0.6f;
    bool V(float cx, float y0, float y1) => MathF.Abs(x - cx) < t && y > y0 + t * 0.6f && y < y1 - t * 0.6f;
    return (m & 0x01) != 0 && H(top) || (m & 0x02) != 0 && V(right, top, mid) || (m & 0x04) != 0 && V(right, mid, bottom) ||
           (m & 0x08) != 0 && H(bottom) || (m & 0x10) != 0 && V(left, mid, bottom) || (m & 0x20) != 0 && V(left, top, mid) ||
           (m & 0x40) != 0 && H(mid);
}

// Short grass: soft patches of light and shade with fine blades, greyscale for the ground's tint.
static float Grass(int x, int y)
{
    float patches = (Noise(x / 16, y / 16, 7) + Noise((x + 8) / 16, (y + 8) / 16, 8)) * 0.5f;
    float blades = Noise(x, y / 3, 9);
    return 0.8f + (patches - 0.5f) * 0.14f + (blades - 0.5f) * 0.12f;
}

// The pawn shop's sign: block letters glowing gold on a dark board with a gold rim (drawn unlit, so as it is).
static (float, float, float, float) Sign(int x, int y, string text)
{
    // 5 by 7 letters, one row a string, '#' lit.
    static string[] Glyph(char c) => c switch
    {
        'P' => new[] { "####.", "#...#", "#...#", "####.", "#....", "#....", "#...." },
        'A' => new[] { ".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        'W' => new[] { "#...#", "#...#", "#...#", "#.#.#", "#.#.#", "##.##", "#...#" },
        'N' => new[] { "#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#" },
        _ => new[] { ".....", ".....", ".....", ".....", ".....", ".....", "....." },
    };
    const int cell = 6, gap = 2, w = 256, h = 64;
    int textWidth = text.Length * (5 * cell) + (text.Length - 1) * gap * cell;
    int left = (w - textWidth) / 2, top = (h - 7 * cell) / 2;
    float glow = 0f, core = 0f;
    for (int i = 0; i < text.Length; i++)
    {
        var g = Glyph(text[i]);
        int gx = left + i * (5 + gap) * cell;
        for (int row = 0; row < 7; row++)
            for (int col = 0; col < 5; col++)
            {
                if (g[row][col] != '#') continue;
                float cx = gx + col * cell + cell / 2f, cy = top + row * cell + cell / 2f;
                float d = MathF.Max(MathF.Abs(x + 0.5f - cx), MathF.Abs(y + 0.5f - cy));
                if (d <= cell / 2f) core = 1f;
                glow = MathF.Max(glow, Math.Clamp(1f - (d - cell / 2f) / 7f, 0f, 1f));
            }
    }
    bool rim = x < 3 || y < 3 || x >= w - 3 || y >= h - 3;
    if (rim) return (0.85f, 0.65f, 0.25f, 1f);
    var board = (R: 0.07f, G: 0.08f, B: 0.12f);
    float g2 = glow * glow * 0.6f;
    float r = core > 0 ? 1f : board.R + (0.95f - board.R) * g2;
    float gg = core > 0 ? 0.84f : board.G + (0.62f - board.G) * g2;
    float b = core > 0 ? 0.42f : board.B + (0.2f - board.B) * g2;
    return (r, gg, b, 1f);
}
