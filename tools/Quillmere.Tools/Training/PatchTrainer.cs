using OpenCvSharp;
using Quillmere.Platform.FaceWarp;
using Quillmere.Tools.Data;

namespace Quillmere.Tools.Training;

/// <summary>
/// Trains one linear template per slot by ridge regression of normalised log-intensity patches
/// (zero mean, unit length, as normalised correlation sees them) onto a sharp Gaussian over the
/// search window, sampled in the reference frame exactly as the tracker samples it.
/// </summary>
public static class PatchTrainer
{
    // Fixed, so the sums (and so the templates) do not depend on the machine's core count.
    private const int Chunks = 16;

    /// <summary>The templates, row-major, one per slot (side <c>TemplateSizes[i]</c>).</summary>
    public static float[][] Train(IReadOnlyList<LabelledFace> faces, float[] reference, PatchSettings settings, Action<string> progress)
    {
        int n = reference.Length / 2;
        var offsets = settings.SearchRadii.Select(r => Offsets(r, (float)settings.FarWeight)).ToArray();
        var accumulators = new Accumulator[Chunks][];
        int done = 0;
        Parallel.For(0, Chunks, chunk =>
        {
            var acc = Enumerable.Range(0, n).Select(i => new Accumulator(settings.TemplateSizes[i])).ToArray();
            for (int f = chunk; f < faces.Count; f += Chunks)
            {
                AddFace(faces[f], f, reference, settings, offsets, acc);
                int count = Interlocked.Increment(ref done);
                if (count % 500 == 0) progress($"patches: {count}/{faces.Count} faces");
            }
            foreach (var a in acc) a.Flush();
            accumulators[chunk] = acc;
        });
        var templates = new float[n][];
        Parallel.For(0, n, i =>
        {
            var total = accumulators[0][i];
            for (int c = 1; c < Chunks; c++) total.Add(accumulators[c][i]);
            templates[i] = total.Solve(settings.Ridge);
        });
        return templates;
    }

    private static void AddFace(LabelledFace face, int index, float[] reference, PatchSettings settings, (int X, int Y, float Weight)[][] offsets, Accumulator[] acc)
    {
        using var gray = Cv2.ImRead(face.ImagePath!, ImreadModes.Grayscale);
        if (gray.Empty()) throw new IOException($"cannot read image {face.ImagePath}");
        for (int variant = 0; variant < settings.VariantsPerFace; variant++)
        {
            var rng = new Random(SeedOf(settings.Seed, index, variant));
            bool flip = variant % 2 == 1;
            double raise = rng.NextDouble() < settings.RaiseShare ? -0.35 + rng.NextDouble() * 1.0 : 0;
            var labels = raise != 0 ? FaceWarps.RaisedBrowLabels(face.Labels, raise) : face.Labels;
            using var raised = raise != 0 ? FaceWarps.WarpLabels(gray, face.Labels, labels) : gray.Clone();
            using var image = new Mat();
            if (flip) Cv2.Flip(raised, image, FlipMode.Y); else raised.CopyTo(image);
            var slots = LandmarkLayout.FromLabels(labels);
            if (flip) slots = LandmarkLayout.Flip(slots, (image.Cols - 1) * 0.5);

            var (a0, b0) = ReferenceWindow.Similarity(reference, slots);
            double angle = (rng.NextDouble() * 2 - 1) * settings.MaxRotationDegrees * Math.PI / 180;
            double scale = 1 + (rng.NextDouble() * 2 - 1) * settings.MaxScale;
            double a = scale * (a0 * Math.Cos(angle) - b0 * Math.Sin(angle));
            double b = scale * (a0 * Math.Sin(angle) + b0 * Math.Cos(angle));
            double gain = 0.7 + 0.6 * rng.NextDouble(), bias = -30 + 60 * rng.NextDouble();
            double noise = settings.MaxNoise * rng.NextDouble();
            for (int i = 0; i < slots.Length; i++)
            {
                double dx = rng.NextDouble() - 0.5, dy = rng.NextDouble() - 0.5;
                var centre = new Point2d(slots[i].X + a * dx - b * dy, slots[i].Y + b * dx + a * dy);
                int t = settings.TemplateSizes[i], radius = settings.SearchRadii[i], size = 2 * radius + t;
                using var window = ReferenceWindow.Sample(image, centre, a, b, size);
                window.GetArray(out float[] pixels);
                for (int k = 0; k < pixels.Length; k++)
                    pixels[k] = MathF.Log(1 + Math.Max(0f, (float)(pixels[k] * gain + bias + noise * Gaussian(rng))));
                foreach (var (ox, oy, weight) in offsets[i])
                {
                    double ex = ox + dx, ey = oy + dy;
                    float target = (float)Math.Exp(-(ex * ex + ey * ey) / (2 * settings.Sigma * settings.Sigma));
                    acc[i].AddPatch(pixels, size, ox + radius, oy + radius, target, weight);
                }
            }
        }
    }

    private static double Gaussian(Random rng) =>
        Math.Sqrt(-2 * Math.Log(1 - rng.NextDouble())) * Math.Cos(2 * Math.PI * rng.NextDouble());

    private static int SeedOf(uint seed, int face, int variant)
    {
        uint h = seed * 2654435761u ^ (uint)face * 40503u ^ (uint)variant * 2246822519u;
        h ^= h >> 13; h *= 0x5bd1e995u; h ^= h >> 15;
        return (int)(h & 0x7fffffff);
    }

    // Every position near the centre, every second one further out (weighted for the cells it stands for).
    private static (int X, int Y, float Weight)[] Offsets(int radius, float farWeight)
    {
        var list = new List<(int, int, float)>();
        for (int y = -radius; y <= radius; y++)
            for (int x = -radius; x <= radius; x++)
            {
                if (Math.Max(Math.Abs(x), Math.Abs(y)) <= 3) list.Add((x, y, 1f));
                else if (x % 2 == 0 && y % 2 == 0) list.Add((x, y, 4f * farWeight));
            }
        return [.. list];
    }

    /// <summary>Normal equations of one slot's ridge regression, fed patch by patch.</summary>
    private sealed class Accumulator(int side)
    {
        private const int BufferRows = 512;
        private readonly int d = side * side;
        private readonly double[] normal = new double[side * side * side * side];
        private readonly double[] rhs = new double[side * side];
        private readonly float[] buffer = new float[BufferRows * side * side];
        private int rows;

        public void AddPatch(float[] window, int windowSide, int left, int top, float target, float weight)
        {
            int offset = rows * d;
            double mean = 0;
            for (int y = 0; y < side; y++)
                for (int x = 0; x < side; x++)
                    mean += window[(top + y) * windowSide + left + x];
            mean /= d;
            double norm = 0;
            for (int y = 0; y < side; y++)
                for (int x = 0; x < side; x++)
                {
                    double v = window[(top + y) * windowSide + left + x] - mean;
                    buffer[offset + y * side + x] = (float)v;
                    norm += v * v;
                }
            if (norm < 1e-12) return;
            float scale = (float)(Math.Sqrt(weight) / Math.Sqrt(norm));
            float weightedTarget = target * (float)Math.Sqrt(weight);
            for (int k = 0; k < d; k++)
            {
                buffer[offset + k] *= scale;
                rhs[k] += buffer[offset + k] * weightedTarget;
            }
            if (++rows == BufferRows) Flush();
        }

        public void Flush()
        {
            if (rows == 0) return;
            using var f = Mat.FromPixelData(rows, d, MatType.CV_32FC1, buffer);
            using var product = new Mat();
            Cv2.MulTransposed(f, product, true);
            product.GetArray(out float[] values);
            for (int k = 0; k < values.Length; k++) normal[k] += values[k];
            rows = 0;
        }

        public void Add(Accumulator other)
        {
            for (int k = 0; k < normal.Length; k++) normal[k] += other.normal[k];
            for (int k = 0; k < rhs.Length; k++) rhs[k] += other.rhs[k];
        }

        public float[] Solve(double ridge)
        {
            var a = (double[])normal.Clone();
            double trace = 0;
            for (int k = 0; k < d; k++) trace += a[k * d + k];
            if (!(trace > 0))
                throw new InvalidOperationException("a slot saw no textured training patch; cannot train its template");
            for (int k = 0; k < d; k++) a[k * d + k] += ridge * trace / d;
            using var am = Mat.FromPixelData(d, d, MatType.CV_64FC1, a);
            using var bm = Mat.FromPixelData(d, 1, MatType.CV_64FC1, (double[])rhs.Clone());
            using var x = new Mat();
            Cv2.Solve(am, bm, x, DecompTypes.Cholesky);
            x.GetArray(out double[] t);
            double mean = t.Average();
            double length = Math.Sqrt(t.Sum(v => (v - mean) * (v - mean)));
            return t.Select(v => (float)((v - mean) / length)).ToArray();
        }
    }
}
