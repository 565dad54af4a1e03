/*
 * Bake draws random feature points for a set of Worley grids and a shuffled Perlin lattice from
 * one seeded generator, then visits the voxels and packs four channels into each. Both noise
 * classes wrap their cell lookups, so the texture repeats without a seam under its Repeat wrap
 * mode. Their tables are filled in the constructors and only read afterwards, so a voxel's value
 * depends on its position and those tables alone.
 */
using Tolvy.Rendering;

/// <summary>
/// Bakes the cloud material's tiling 3D noise once on the CPU: red is a Perlin-Worley blend for the
/// cloud shapes, green, blue and alpha are Worley fbm at rising frequencies for their erosion.
/// </summary>
public static class CloudNoiseBaker
{
    /// <summary>
    /// At four bytes a voxel, 64 per side takes 1 MiB; the 256 that Bake accepts at most takes 64
    /// MiB.
    /// </summary>
    public const int DefaultSize = 64;

    // Cells per tile of the five Worley layers and the first Perlin octave.
    private static readonly int[] WorleyCells = { 2, 4, 8, 16, 32 };
    private const int PerlinCells = 4;
    private const int PerlinOctaves = 4;

    public static Texture3D Bake(int size = DefaultSize, int seed = 20260101)
    {
        if (size < 4 || size > 256) throw new ArgumentOutOfRangeException(nameof(size), size, "The cloud noise size must be 4..256 voxels per side.");
        // The Worley grids draw from this generator first and the lattice last, so changing
        // WorleyCells or the order of construction changes the noise that a given seed yields.
        var random = new System.Random(seed);
        var points = new WorleyGrid[WorleyCells.Length];
        for (int i = 0; i < points.Length; i++) points[i] = new WorleyGrid(WorleyCells[i], random);
        var perlin = new PerlinLattice(random);

        var texture = new Texture3D(size, size, size, TextureFormat.RGBA8, "Cloud noise") { Filter = FilterMode.Bilinear, Wrap = WrapMode.Repeat };
        var bytes = texture.RawBytes;
        // Allocated once outside the loops, because stack memory is released only on return and
        // one block per voxel would overflow it.
        Span<float> w = stackalloc float[WorleyCells.Length];
        float inv = 1f / size;
        int at = 0;
        for (int z = 0; z < size; z++)
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Voxel centres: at size 64 they run from about 0.008 to 0.992. Staying inside 0..1
            // keeps the truncated cell indices in Inverted within the grid.
            float u = (x + 0.5f) * inv, v = (y + 0.5f) * inv, s = (z + 0.5f) * inv;
            for (int i = 0; i < w.Length; i++) w[i] = points[i].Inverted(u, v, s);

            float p = 0f, amplitude = 1f, total = 0f;
            int cells = PerlinCells;
            for (int o = 0; o < PerlinOctaves; o++)
            {
                // The frequency is passed as the period too, so the octaves at 4, 8, 16 and 32
                // cells all close at the tile's edges.
                p += perlin.Sample(u * cells, v * cells, s * cells, cells) * amplitude;
                total += amplitude;
                amplitude *= 0.5f;
                cells *= 2;
            }
            // Dividing by the amplitude sum, 1.875 for four octaves, brings the total back to one
            // octave's range before it is centred on 0.5.
            float perlin01 = Math.Clamp(p / total * 0.75f + 0.5f, 0f, 1f);

            float low = w[1] * 0.625f + w[2] * 0.25f + w[3] * 0.125f;
            // The weights in low sum to 1, so the divisor 2 - low stays within 1..2 and can't
            // reach zero. A Perlin value of 0.5 becomes 0.75 where low is 0 and stays 0.5 where
            // low is 1.
            float perlinWorley = Math.Clamp(Remap(perlin01, low - 1f, 1f, 0f, 1f), 0f, 1f);
            float g = w[0] * 0.625f + w[1] * 0.25f + w[2] * 0.125f;
            float b = w[1] * 0.625f + w[2] * 0.25f + w[3] * 0.125f;
            float a = w[2] * 0.625f + w[3] * 0.25f + w[4] * 0.125f;

            bytes[at++] = ToByte(perlinWorley);
            bytes[at++] = ToByte(g);
            bytes[at++] = ToByte(b);
            bytes[at++] = ToByte(a);
        }
        texture.Apply();
        return texture;
    }

    private static float Remap(float value, float a, float b, float c, float d) => c + (value - a) / (b - a) * (d - c);

    /// <summary>
    /// Adding 0.5 makes the truncating cast round to nearest: 0.5 gives 128, and 1 gives 255.
    /// </summary>
    private static byte ToByte(float value) => (byte)(Math.Clamp(value, 0f, 1f) * 255f + 0.5f);

    /// <summary>One random feature point per cell of an n×n×n grid that wraps at the tile's edges.</summary>
    private sealed class WorleyGrid
    {
        private readonly int n;
        /// <summary>
        /// Offsets of each cell's point within its own cell, 0..1, indexed with x running fastest,
        /// then y, then z.
        /// </summary>
        private readonly float[] px, py, pz;

        public WorleyGrid(int cells, System.Random random)
        {
            n = cells;
            int count = cells * cells * cells;
            px = new float[count];
            py = new float[count];
            pz = new float[count];
            for (int i = 0; i < count; i++)
            {
                px[i] = (float)random.NextDouble();
                py[i] = (float)random.NextDouble();
                pz[i] = (float)random.NextDouble();
            }
        }

        /// <summary>1 at a feature point, falling to 0 one cell away (tile coordinates 0..1).</summary>
        public float Inverted(float u, float v, float s)
        {
            float x = u * n, y = v * n, z = s * n;
            int cx = (int)x, cy = (int)y, cz = (int)z;
            float fx = x - cx, fy = y - cy, fz = z - cz;
            float best = float.MaxValue;
            // The 27 cells around the sample are enough: a point in a cell beyond them is at least
            // one cell away, where the result is 0 anyway.
            for (int dz = -1; dz <= 1; dz++)
            {
                int iz = Wrap(cz + dz);
                for (int dy = -1; dy <= 1; dy++)
                {
                    int iy = Wrap(cy + dy);
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int i = (iz * n + iy) * n + Wrap(cx + dx);
                        // The index is wrapped but dx, dy and dz are not, so a point taken from
                        // the opposite edge is measured as if the tile continued there.
                        float ex = dx + px[i] - fx, ey = dy + py[i] - fy, ez = dz + pz[i] - fz;
                        float d = ex * ex + ey * ey + ez * ez;
                        if (d < best) best = d;
                    }
                }
            }
            return 1f - Math.Min(MathF.Sqrt(best), 1f);
        }

        /// <summary>
        /// Corrects a single step past either edge, which is as far as the neighbour loops go.
        /// </summary>
        private int Wrap(int i) => i < 0 ? i + n : i >= n ? i - n : i;
    }

    /// <summary>Gradient noise whose lattice repeats every `period` cells.</summary>
    private sealed class PerlinLattice
    {
        /// <summary>
        /// The 256-entry shuffle is stored twice so that Corner can add a coordinate to a looked-up
        /// value without masking: at most 255 + 31 with the periods Bake uses.
        /// </summary>
        private readonly int[] permutation = new int[512];

        public PerlinLattice(System.Random random)
        {
            var p = new int[256];
            for (int i = 0; i < 256; i++) p[i] = i;
            for (int i = 255; i > 0; i--)
            {
                // Next excludes its upper bound, so i + 1 lets an entry stay in place, as an even
                // shuffle needs.
                int j = random.Next(i + 1);
                (p[i], p[j]) = (p[j], p[i]);
            }
            for (int i = 0; i < 512; i++) permutation[i] = p[i & 255];
        }

        /// <summary>About -1..1.</summary>
        public float Sample(float x, float y, float z, int period)
        {
            int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y), z0 = (int)MathF.Floor(z);
            float fx = x - x0, fy = y - y0, fz = z - z0;
            float ux = Fade(fx), uy = Fade(fy), uz = Fade(fz);
            // In the last cell the far corner wraps to 0: with period 4, x0 = 3 gives xb = 0, the
            // gradient the next tile starts with.
            int xa = Mod(x0, period), xb = Mod(x0 + 1, period);
            int ya = Mod(y0, period), yb = Mod(y0 + 1, period);
            int za = Mod(z0, period), zb = Mod(z0 + 1, period);

            float n000 = Corner(xa, ya, za, fx, fy, fz);
            float n100 = Corner(xb, ya, za, fx - 1, fy, fz);
            float n010 = Corner(xa, yb, za, fx, fy - 1, fz);
            float n110 = Corner(xb, yb, za, fx - 1, fy - 1, fz);
            float n001 = Corner(xa, ya, zb, fx, fy, fz - 1);
            float n101 = Corner(xb, ya, zb, fx - 1, fy, fz - 1);
            float n011 = Corner(xa, yb, zb, fx, fy - 1, fz - 1);
            float n111 = Corner(xb, yb, zb, fx - 1, fy - 1, fz - 1);

            float nx00 = Lerp(n000, n100, ux), nx10 = Lerp(n010, n110, ux);
            float nx01 = Lerp(n001, n101, ux), nx11 = Lerp(n011, n111, ux);
            return Lerp(Lerp(nx00, nx10, uy), Lerp(nx01, nx11, uy), uz);
        }

        private float Corner(int x, int y, int z, float dx, float dy, float dz)
        {
            // Chained lookups hash the wrapped corner, and the low four bits choose its gradient.
            // For example, h = 5 gives -dx + dz.
            int h = permutation[permutation[permutation[x] + y] + z] & 15;
            // The twelve cube-edge gradients (four repeated).
            float u = h < 8 ? dx : dy;
            float v = h < 4 ? dy : (h == 12 || h == 14 ? dx : dz);
            return ((h & 1) == 0 ? u : -u) + ((h & 2) == 0 ? v : -v);
        }

        /// <summary>
        /// Slope and curvature are zero at 0 and 1, so neighbouring cells join without visible
        /// creases.
        /// </summary>
        private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

        private static float Lerp(float a, float b, float t) => a + (b - a) * t;

        /// <summary>
        /// The remainder in C# keeps the dividend's sign, so n is added and reduced again: -1 with
        /// n = 4 gives 3.
        /// </summary>
        private static int Mod(int i, int n) => ((i % n) + n) % n;
    }
}
