/*
 * Learns small image templates that answer strongly at a facial point and weakly around it. Train
 * has Accumulate run AddFace over the faces; AddFace makes randomly altered copies, cuts a
 * log-intensity window per slot and passes it to a sink, which feeds patches and their wanted
 * responses to that slot's Accumulator. Solve then turns the sums into a template. An optional
 * second round scans the same windows with the first templates, adds the misleading positions to
 * the first sums and solves again. Seeds depend on face and variant, and sums are merged in a
 * fixed order, so thread timing does not alter the result.
 */
using OpenCvSharp;
using Quillmere.Face.Images;
using Quillmere.Face.Landmarks;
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

    /// <summary>
    /// The templates of the given slots (all when null), row-major, of size <c>TemplateSizes[i]</c>;
    /// null for the slots not trained.
    /// </summary>
    public static float[]?[] Train(IReadOnlyList<LabelledFace> faces, float[] reference, PatchSettings settings, Action<string> progress, int[]? slots = null)
    {
        int n = reference.Length / 2;
        var offsets = settings.SearchRadii.Select(r => Offsets(r, (float)settings.FarWeight)).ToArray();
        // Must be ascending and free of duplicates, because AddFace walks this list with a single
        // forward cursor.
        var trained = (slots ?? Enumerable.Range(0, n)).Distinct().Order().ToArray();
        var totals = Accumulate(faces, reference, settings, trained, "patches", progress, (slot, window, acc) =>
        {
            foreach (var (ox, oy, weight) in offsets[slot])
            {
                // The window is centred on a point moved by (Dx, Dy), so the distance to the true
                // point includes that shift. With Dx = 0.3, Dy = 0 and Sigma = 0.8, the centre
                // position gets exp(-0.09 / 1.28), about 0.93, instead of 1.
                double ex = ox + window.Dx, ey = oy + window.Dy;
                float target = (float)Math.Exp(-(ex * ex + ey * ey) / (2 * settings.Sigma * settings.Sigma));
                // Adding the radius turns a centred offset into the patch's left and top corner:
                // offset -Radius starts at pixel 0.
                acc.AddPatch(window.Pixels, window.Width, ox + window.Radius, oy + window.Radius, target, weight);
            }
        });
        var templates = new float[]?[n];
        // Solve leaves the totals unchanged, which the second round relies on when it adds to
        // them.
        Parallel.ForEach(trained, i => templates[i] = totals[i]!.Solve(settings.RidgeOf(i)));
        var mined = (settings.HardNegativeSlots ?? []).Intersect(trained).Order().ToArray();
        if (settings.HardNegativeWeight <= 0 || mined.Length == 0)
            return templates;

        // Second round: where the first templates answer almost as well as at the truth, teach them otherwise.
        float hardWeight = (float)settings.HardNegativeWeight;
        long hard = 0;
        // The seeds are the same as in the first round, so this pass sees the same windows that
        // the first templates were trained on.
        var extra = Accumulate(faces, reference, settings, mined, "hard negatives", progress, (slot, window, acc) =>
        {
            var size = settings.TemplateSizes[slot];
            using var image = Mat.FromPixelData(window.Height, window.Width, MatType.CV_32FC1, window.Pixels);
            using var template = Mat.FromPixelData(size.Height, size.Width, MatType.CV_32FC1, templates[slot]!);
            using var response = new Mat();
            Cv2.MatchTemplate(image, template, response, TemplateMatchModes.CCoeffNormed);
            response.GetArray(out float[] r);
            // The response has one cell per offset, 2 · Radius + 1 on a side. For a radius of 5
            // that is 11 × 11, with the centre at index 5 · 11 + 5 = 60.
            int side = 2 * window.Radius + 1, centre = window.Radius * side + window.Radius;
            float bar = r[centre] - (float)settings.HardNegativeMargin;
            int found = 0;
            for (int k = 0; k < r.Length; k++)
            {
                int ox = k % side - window.Radius, oy = k / side - window.Radius;
                // Positions within 3 units belong to the peak itself and are no negatives. The
                // negated comparison also drops a NaN response. With 0.6 at the centre and a
                // margin of 0.1, a distant cell counts from just above 0.5.
                if (Math.Max(Math.Abs(ox), Math.Abs(oy)) <= 3 || !(r[k] > bar)) continue;
                acc.AddPatch(window.Pixels, window.Width, ox + window.Radius, oy + window.Radius, 0f, hardWeight);
                found++;
            }
            if (found == 0) return;
            // The centre is added once with the combined weight of the negatives, so they cannot
            // simply pull the whole template towards zero: 7 negatives of weight 0.5 are balanced
            // by one positive of weight 3.5.
            acc.AddPatch(window.Pixels, window.Width, window.Radius, window.Radius, 1f, hardWeight * found);
            Interlocked.Add(ref hard, found);
        });
        progress($"hard negatives: {hard} positions on slots {string.Join(',', mined)}");
        Parallel.ForEach(mined, i =>
        {
            // The hard positions join the first round's sums and do not replace them, so the new
            // template still fits the ordinary patches.
            totals[i]!.Add(extra[i]!);
            templates[i] = totals[i]!.Solve(settings.RidgeOf(i));
        });
        return templates;
    }

    /// <summary>One augmented window of a slot: pixels as log intensities, centred on the shifted point.</summary>
    private sealed record SlotWindow(float[] Pixels, int Width, int Height, int Radius, double Dx, double Dy);

    // Feeds every augmented window of the given slots to the sink, in fixed chunks; the sums per slot (null for other slots).
    private static Accumulator?[] Accumulate(IReadOnlyList<LabelledFace> faces, float[] reference, PatchSettings settings, int[] slots,
        string stage, Action<string> progress, Action<int, SlotWindow, Accumulator> sink)
    {
        int n = reference.Length / 2;
        var accumulators = new Accumulator?[Chunks][];
        int done = 0;
        Parallel.For(0, Chunks, chunk =>
        {
            var acc = new Accumulator?[n];
            foreach (int i in slots) acc[i] = new Accumulator(settings.TemplateSizes[i]);
            // Face f always lands in chunk f mod 16 and is handled in order there, which fixes the
            // order of the floating-point additions. With fewer faces than chunks, some chunks
            // keep zero sums.
            for (int f = chunk; f < faces.Count; f += Chunks)
            {
                AddFace(faces[f], f, reference, settings, slots, (slot, window) => sink(slot, window, acc[slot]!));
                int count = Interlocked.Increment(ref done);
                if (count % 500 == 0) progress($"{stage}: {count}/{faces.Count} faces");
            }
            // Add merges only the finished sums, so rows still waiting in a buffer must be folded
            // in before the chunks are combined.
            foreach (var a in acc) a?.Flush();
            accumulators[chunk] = acc;
        });
        var totals = new Accumulator?[n];
        Parallel.ForEach(slots, i =>
        {
            // Chunk 0's accumulator becomes the total, and the others are added in index order,
            // since floating-point sums depend on order.
            var total = accumulators[0][i]!;
            for (int c = 1; c < Chunks; c++) total.Add(accumulators[c][i]!);
            totals[i] = total;
        });
        return totals;
    }

    /// <summary>
    /// Builds each variant in a fixed order: warp brows and lids, fade the brows at their warped
    /// place, mirror, then sample with a disturbed frame. The order of the random draws is part of
    /// the result; an extra draw changes the values that follow it in that variant.
    /// </summary>
    private static void AddFace(LabelledFace face, int index, float[] reference, PatchSettings settings, int[] slotList, Action<int, SlotWindow> sink)
    {
        using var gray = ImageFile.Read(face.ImagePath!, ImreadModes.Grayscale);
        for (int variant = 0; variant < settings.VariantsPerFace; variant++)
        {
            var rng = new Random(SeedOf(settings.Seed, index, variant));
            bool flip = variant % 2 == 1;
            // A raise lies between -0.35 (a frown) and 0.65; 0 means the brows stay as they are.
            double raise = rng.NextDouble() < settings.RaiseShare ? -0.35 + rng.NextDouble() * 1.0 : 0;
            var labels = raise != 0 ? FaceWarps.RaisedBrowLabels(face.Labels, raise) : face.Labels;
            // A share of 0 short-circuits before the draw, so a disabled blink leaves the later
            // random numbers untouched; the fade below works the same way.
            double blink = settings.BlinkShare > 0 && rng.NextDouble() < settings.BlinkShare ? 0.5 + 0.5 * rng.NextDouble() : 0;
            if (blink > 0) labels = FaceWarps.ClosedEyelidLabels(labels, blink);
            using var warped = raise != 0 || blink > 0 ? FaceWarps.WarpLabels(gray, face.Labels, labels) : gray.Clone();
            double fade = settings.FadeShare > 0 && rng.NextDouble() < settings.FadeShare ? 0.4 + 0.5 * rng.NextDouble() : 0;
            using var raised = fade > 0 ? BrowFade.Fade(warped, labels, fade) : warped.Clone();
            using var image = new Mat();
            if (flip) Cv2.Flip(raised, image, FlipMode.Y); else raised.CopyTo(image);
            var slots = LandmarkLayout.FromLabels(labels);
            // The mirror axis matches the pixel flip: in an image 100 wide it is 49.5, which takes
            // column 10 to column 89.
            if (flip) slots = LandmarkLayout.Flip(slots, (image.Cols - 1) * 0.5);

            var (a0, b0) = ReferenceWindow.Similarity(reference, slots);
            double angle = (rng.NextDouble() * 2 - 1) * settings.MaxRotationDegrees * Math.PI / 180;
            double scale = 1 + (rng.NextDouble() * 2 - 1) * settings.MaxScale;
            // Multiplies a0 + i·b0 by scale · e^(i·angle), which adds the random turn and size
            // change to the face's own fit.
            double a = scale * (a0 * Math.Cos(angle) - b0 * Math.Sin(angle));
            double b = scale * (a0 * Math.Sin(angle) + b0 * Math.Cos(angle));
            double gain = 0.7 + 0.6 * rng.NextDouble(), bias = -30 + 60 * rng.NextDouble();
            double noise = settings.MaxNoise * rng.NextDouble();
            int next = 0;
            for (int i = 0; i < slots.Length; i++)
            {
                // Every slot draws its random numbers, so a slot's windows do not depend on which slots are trained.
                double dx = rng.NextDouble() - 0.5, dy = rng.NextDouble() - 0.5;
                int noiseSeed = rng.Next();
                // The cursor moves on only at a slot that is being trained.
                if (next >= slotList.Length || slotList[next] != i) continue;
                next++;
                // The shift of up to half a unit is in reference units, so the similarity carries
                // it into image pixels.
                var centre = new Point2d(slots[i].X + a * dx - b * dy, slots[i].Y + b * dx + a * dy);
                var t = settings.TemplateSizes[i];
                int radius = settings.SearchRadii[i], width = 2 * radius + t.Width, height = 2 * radius + t.Height;
                using var window = ReferenceWindow.Sample(image, centre, a, b, width, height);
                window.GetArray(out float[] pixels);
                // The noise has its own generator, so the number of pixels in one window does not
                // affect the draws for the next slot.
                var pixelNoise = new Random(noiseSeed);
                // Gain, bias and noise can push a grey level below zero; clamping it first keeps
                // the logarithm's argument at 1 or more.
                for (int k = 0; k < pixels.Length; k++)
                    pixels[k] = MathF.Log(1 + Math.Max(0f, (float)(pixels[k] * gain + bias + noise * Gaussian(pixelNoise))));
                sink(i, new SlotWindow(pixels, width, height, radius, dx, dy));
            }
        }
    }

    /// <summary>
    /// Box–Muller transform; 1 - NextDouble() lies in (0, 1], so the logarithm never receives zero.
    /// </summary>
    private static double Gaussian(Random rng) =>
        Math.Sqrt(-2 * Math.Log(1 - rng.NextDouble())) * Math.Cos(2 * Math.PI * rng.NextDouble());

    /// <summary>
    /// Mixes the three numbers with wrapping 32-bit arithmetic, and the final mask clears the sign
    /// bit so the seed is not negative.
    /// </summary>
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
                // A radius of 5 gives 49 near positions of weight 1 and 16 far ones at even
                // coordinates, each weighted 4 for its 2 × 2 cells.
                if (Math.Max(Math.Abs(x), Math.Abs(y)) <= 3) list.Add((x, y, 1f));
                else if (x % 2 == 0 && y % 2 == 0) list.Add((x, y, 4f * farWeight));
            }
        return [.. list];
    }

    /// <summary>Normal equations of one slot's ridge regression, fed patch by patch.</summary>
    private sealed class Accumulator
    {
        private const int BufferRows = 512;
        private readonly TemplateSize size;
        private readonly int d, stride;
        private readonly double[] normal; // upper triangle only, rows padded to the stride
        private readonly double[] rhs;
        /// <summary>
        /// Normalised patches wait here, one per row, so that the costly product is taken over a
        /// block of rows at once.
        /// </summary>
        private readonly float[] buffer;
        private int rows;

        public Accumulator(TemplateSize size)
        {
            this.size = size;
            d = size.Area;
            stride = TransposedProduct.StrideOf(d);
            normal = new double[stride * stride];
            rhs = new double[d];
            buffer = new float[BufferRows * stride];
        }

        /// <summary>
        /// Stores one patch with zero mean and unit length. Row and target both carry the square
        /// root of the weight, so their products carry the weight itself: a weight of 4 scales each
        /// by 2.
        /// </summary>
        public void AddPatch(float[] window, int windowWidth, int left, int top, float target, float weight)
        {
            int offset = rows * stride, w = size.Width, h = size.Height;
            double mean = 0;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    mean += window[(top + y) * windowWidth + left + x];
            mean /= d;
            double norm = 0;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    double v = window[(top + y) * windowWidth + left + x] - mean;
                    buffer[offset + y * w + x] = (float)v;
                    norm += v * v;
                }
            // A flat patch has no direction to normalise. Since rows is not advanced, the next
            // patch overwrites what was just written.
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

        /// <summary>
        /// Resetting rows is enough to empty the buffer, because AddPatch overwrites all d values
        /// of a row before counting it.
        /// </summary>
        public void Flush()
        {
            if (rows == 0) return;
            TransposedProduct.AddUpper(buffer, rows, stride, normal);
            rows = 0;
        }

        /// <summary>
        /// Both accumulators must be for the same template size, and the other one must be flushed.
        /// </summary>
        public void Add(Accumulator other)
        {
            for (int k = 0; k < normal.Length; k++) normal[k] += other.normal[k];
            for (int k = 0; k < rhs.Length; k++) rhs[k] += other.rhs[k];
        }

        public float[] Solve(double ridge)
        {
            var a = new double[d * d];
            // Only the upper triangle was summed, so it is mirrored into a full symmetric matrix
            // without the stride's padding.
            for (int i = 0; i < d; i++)
                for (int j = i; j < d; j++)
                    a[i * d + j] = a[j * d + i] = normal[i * stride + j];
            double trace = 0;
            for (int k = 0; k < d; k++) trace += a[k * d + k];
            // Written as a negation so that a NaN trace is refused as well as a zero one.
            if (!(trace > 0))
                throw new InvalidOperationException("a slot saw no textured training patch; cannot train its template");
            // Scaling by the mean diagonal makes the ridge independent of the amount of data: a
            // trace of 6050 with d = 121 has a mean of 50, so a ridge of 0.001 adds 0.05.
            for (int k = 0; k < d; k++) a[k * d + k] += ridge * trace / d;
            using var am = Mat.FromPixelData(d, d, MatType.CV_64FC1, a);
            using var bm = Mat.FromPixelData(d, 1, MatType.CV_64FC1, (double[])rhs.Clone());
            using var x = new Mat();
            // Cholesky needs a positive definite matrix. Zero-mean patches say nothing about a
            // constant template, so without a positive ridge that direction would be singular.
            Cv2.Solve(am, bm, x, DecompTypes.Cholesky);
            x.GetArray(out double[] t);
            // Normalised correlation ignores a template's mean and length, so fixing them at 0 and
            // 1 does not change its answers.
            double mean = t.Average();
            double length = Math.Sqrt(t.Sum(v => (v - mean) * (v - mean)));
            return t.Select(v => (float)((v - mean) / length)).ToArray();
        }
    }
}
