namespace Quillmere.Art;

/// <summary>The game's sprites, drawn by code.</summary>
public static class SpriteArt
{
    /// <summary>The flying body, facing right: a round bird with a wing, an eye and a beak.</summary>
    public static PixelCanvas Body(int size = 96)
    {
        var canvas = new PixelCanvas(size, size);
        var s = size / 96f;
        var body = Shapes.Circle(46 * s, 50 * s, 34 * s);
        canvas.Fill(Shapes.Grow(body, 4 * s), Palette.Ink);
        canvas.Fill(body, (_, y) => Palette.BodyYellow.Lerp(Palette.BodyShade, (y / s - 30f) / 60f));
        var beak = Shapes.ConvexPolygon((74 * s, 46 * s), (94 * s, 56 * s), (74 * s, 66 * s));
        canvas.Fill(Shapes.Grow(beak, 3 * s), Palette.Ink);
        canvas.Fill(beak, Palette.Beak);
        var eye = Shapes.Circle(62 * s, 38 * s, 11 * s);
        canvas.Fill(Shapes.Grow(eye, 3 * s), Palette.Ink);
        canvas.Fill(eye, Palette.White);
        canvas.Fill(Shapes.Circle(66 * s, 39 * s, 5 * s), Palette.Ink);
        var wing = Shapes.Ellipse(32 * s, 58 * s, 18 * s, 11 * s);
        canvas.Fill(Shapes.Grow(wing, 3 * s), Palette.Ink);
        canvas.Fill(wing, Palette.WingCream);
        return canvas;
    }

    /// <summary>A pipe's shaft: the same in every row, so it stretches to any length.</summary>
    public static PixelCanvas PipeShaft(int width = 64, int height = 8)
    {
        var canvas = new PixelCanvas(width, height);
        canvas.FillAll((x, _) => PipeShade(x / width));
        var edge = Math.Max(2, width / 20);
        canvas.Fill((x, _) => Math.Min(x, width - x) - edge, Palette.Ink);
        return canvas;
    }

    /// <summary>The wider lip at a pipe's open end.</summary>
    public static PixelCanvas PipeCap(int width = 80, int height = 32)
    {
        var canvas = new PixelCanvas(width, height);
        var edge = Math.Max(2, width / 20);
        canvas.Fill(Shapes.RoundedRect(0, 0, width, height, edge * 1.5f), Palette.Ink);
        canvas.Fill(Shapes.RoundedRect(edge, edge, width - 2 * edge, height - 2 * edge, edge), (x, _) => PipeShade(x / width));
        return canvas;
    }

    /// <summary>The ground strip: a grass band over bands of earth, the same in every column.</summary>
    public static PixelCanvas Ground(int width = 8, int height = 128)
    {
        var canvas = new PixelCanvas(width, height);
        canvas.FillAll((_, y) =>
        {
            var v = y / height;
            if (v < 0.03f) return Palette.Ink;
            if (v < 0.16f) return Palette.Grass;
            if (v < 0.21f) return Palette.GrassDark;
            return Palette.Earth.Lerp(Palette.EarthDark, (v - 0.21f) / 0.79f);
        });
        return canvas;
    }

    /// <summary>
    /// One tile of the ground strip, laid side by side as it scrolls: a grass band with slanted stripes, a dark
    /// edge, then earth with a few pebbles. Its left and right edges meet.
    /// </summary>
    public static PixelCanvas GroundTile(int width = 256, int height = 128)
    {
        var canvas = Ground(width, height);
        const int stripe = 32;
        canvas.Fill((x, y) =>
        {
            var v = y / height;
            if (v < 0.03f || v > 0.16f) return 1f;
            var u = ((x + y) % stripe + stripe) % stripe;
            return u < stripe / 2 ? -1f : 1f;
        }, Palette.GrassDark.WithAlpha(150));
        foreach (var (px, py, r) in new[] { (40f, 0.45f, 5f), (120f, 0.62f, 4f), (200f, 0.40f, 6f), (170f, 0.80f, 4f), (80f, 0.85f, 5f) })
            canvas.Fill(Shapes.Ellipse(px * width / 256f, py * height, r * 1.4f, r), Palette.EarthDark);
        return canvas;
    }

    /// <summary>The sky behind the course: light at the horizon, deeper above.</summary>
    public static PixelCanvas Sky(int width = 4, int height = 256)
    {
        var canvas = new PixelCanvas(width, height);
        canvas.FillAll((_, y) => Palette.SkyTop.Lerp(Palette.SkyBottom, y / height));
        return canvas;
    }

    /// <summary>
    /// A button face with a darker rim and a soft lower shade, drawn at its final pixel size, in one of its looks: the
    /// pointer over it lightens it, a press darkens it and sinks its face onto the ledge below, the keys' focus rings it.
    /// </summary>
    public static PixelCanvas Button(int width, int height, Rgba fill, Rgba rim, ButtonLook look = ButtonLook.Normal)
    {
        var canvas = new PixelCanvas(width, height);
        var radius = Math.Min(height / 2f, 18f);
        var face = look switch
        {
            ButtonLook.Hovered or ButtonLook.Focused => fill.Lerp(Palette.White, 0.22f),
            ButtonLook.Pressed => fill.Lerp(rim, 0.35f),
            _ => fill,
        };
        var ring = look == ButtonLook.Focused ? 3 : 0;
        if (ring > 0) canvas.Fill(Shapes.RoundedRect(0, 0, width, height, radius), Palette.FocusRing);
        canvas.Fill(Shapes.RoundedRect(ring, ring, width - 2 * ring, height - 2 * ring, radius - ring), rim);
        var inset = 3 + ring;
        // The ledge under the face is 6 pixels; a pressed face sits 4 lower, on it.
        var sunk = look == ButtonLook.Pressed ? 4 : 0;
        canvas.Fill(Shapes.RoundedRect(inset, inset + sunk, width - 2 * inset, height - 2 * inset - 3, radius - inset),
            (_, y) => face.Lerp(rim, 0.25f * y / height));
        return canvas;
    }

    /// <summary>A faint light rounded band behind a whole-row switch under the pointer (transparent at opacity 0).</summary>
    public static PixelCanvas RowHighlight(int width, int height, byte opacity = 30)
    {
        var canvas = new PixelCanvas(width, height);
        if (opacity > 0) canvas.Fill(Shapes.RoundedRect(0, 0, width, height, 10), Palette.White.WithAlpha(opacity));
        return canvas;
    }

    /// <summary>A rounded panel behind the screens' texts; <paramref name="opacity"/> lets the world show through.</summary>
    public static PixelCanvas Panel(int width, int height, byte opacity = 255)
    {
        var canvas = new PixelCanvas(width, height);
        canvas.Fill(Shapes.RoundedRect(0, 0, width, height, 24), Palette.PanelFill.WithAlpha(opacity));
        return canvas;
    }

    /// <summary>An opaque pop-up box with a light rim and a soft shadow, to sit clearly on top of a screen.</summary>
    public static PixelCanvas Popup(int width, int height)
    {
        const int shadow = 8;
        var canvas = new PixelCanvas(width, height);
        for (var i = shadow; i > 0; i--)
            canvas.Fill(Shapes.RoundedRect(shadow - i, shadow - i + 4, width - 2 * (shadow - i), height - 2 * (shadow - i) - 4, 24), Palette.Ink.WithAlpha(12));
        canvas.Fill(Shapes.RoundedRect(shadow, shadow, width - 2 * shadow, height - 2 * shadow, 20), Palette.PopupRim);
        canvas.Fill(Shapes.RoundedRect(shadow + 3, shadow + 3, width - 2 * shadow - 6, height - 2 * shadow - 6, 17), Palette.PopupFill);
        return canvas;
    }

    /// <summary>The gesture guide: a face whose eyebrows lift, with arrows pointing up.</summary>
    public static PixelCanvas RaiseBrowsGuide(int size = 160)
    {
        var canvas = new PixelCanvas(size, size);
        var s = size / 160f;
        var head = Shapes.Ellipse(80 * s, 92 * s, 50 * s, 60 * s);
        canvas.Fill(Shapes.Grow(head, 5 * s), Palette.Ink);
        canvas.Fill(head, Palette.WingCream);
        foreach (var cx in new[] { 60f, 100f })
        {
            canvas.Fill(Shapes.Circle(cx * s, 96 * s, 7 * s), Palette.Ink);
            canvas.Fill(Shapes.Segment((cx - 13) * s, 72 * s, cx * s, 64 * s, 7 * s), Palette.Ink);
            canvas.Fill(Shapes.Segment(cx * s, 64 * s, (cx + 13) * s, 70 * s, 7 * s), Palette.Ink);
            canvas.Fill(Shapes.Segment(cx * s, 46 * s, cx * s, 14 * s, 7 * s), Palette.Accent);
            canvas.Fill(Shapes.Segment(cx * s, 12 * s, (cx - 10) * s, 24 * s, 7 * s), Palette.Accent);
            canvas.Fill(Shapes.Segment(cx * s, 12 * s, (cx + 10) * s, 24 * s, 7 * s), Palette.Accent);
        }
        canvas.Fill(Shapes.Segment(66 * s, 124 * s, 94 * s, 124 * s, 6 * s), Palette.Ink);
        return canvas;
    }

    /// <summary>A heart for the lives display.</summary>
    public static PixelCanvas Heart(int size = 64)
    {
        var canvas = new PixelCanvas(size, size);
        var s = size / 64f;
        var heart = Shapes.Union(
            Shapes.Circle(21 * s, 23 * s, 13 * s),
            Shapes.Circle(43 * s, 23 * s, 13 * s),
            Shapes.ConvexPolygon((9 * s, 30 * s), (55 * s, 30 * s), (32 * s, 56 * s)));
        canvas.Fill(Shapes.Grow(heart, 3 * s), Palette.Ink);
        canvas.Fill(heart, Palette.Heart);
        canvas.Fill(Shapes.Circle(19 * s, 20 * s, 4 * s), Palette.White.WithAlpha(170));
        return canvas;
    }

    /// <summary>A check box, ticked or empty, for the switches of the option box.</summary>
    public static PixelCanvas CheckBox(int size, bool ticked)
    {
        var canvas = new PixelCanvas(size, size);
        var s = size / 32f;
        canvas.Fill(Shapes.RoundedRect(1 * s, 1 * s, 30 * s, 30 * s, 6 * s), ticked ? Palette.PipeDark : Palette.MutedDark);
        canvas.Fill(Shapes.RoundedRect(3 * s, 3 * s, 26 * s, 26 * s, 4.5f * s), ticked ? Palette.PipeMid : Palette.White);
        if (!ticked) return canvas;
        canvas.Fill(Shapes.Segment(8 * s, 16.5f * s, 13.5f * s, 22.5f * s, 4.5f * s), Palette.White);
        canvas.Fill(Shapes.Segment(13.5f * s, 22.5f * s, 24.5f * s, 9.5f * s, 4.5f * s), Palette.White);
        return canvas;
    }

    /// <summary>A media control's sign in white on clear: play (a triangle), pause (two bars) or stop (a square).</summary>
    public static PixelCanvas MediaSign(MediaSign sign, int size = 48)
    {
        var canvas = new PixelCanvas(size, size);
        var s = size / 48f;
        var shape = sign switch
        {
            Art.MediaSign.Play => Shapes.ConvexPolygon((15 * s, 10 * s), (37 * s, 24 * s), (15 * s, 38 * s)),
            Art.MediaSign.Pause => Shapes.Union(Shapes.RoundedRect(13 * s, 11 * s, 8 * s, 26 * s, 2 * s), Shapes.RoundedRect(27 * s, 11 * s, 8 * s, 26 * s, 2 * s)),
            _ => Shapes.RoundedRect(13 * s, 13 * s, 22 * s, 22 * s, 3 * s),
        };
        canvas.Fill(shape, Palette.White);
        return canvas;
    }

    /// <summary>A soft round puff of air, densest in the middle.</summary>
    public static PixelCanvas Puff(int size = 32)
    {
        var canvas = new PixelCanvas(size, size);
        var r = size / 2f;
        canvas.FillAll((x, y) =>
        {
            var d = MathF.Sqrt((x - r) * (x - r) + (y - r) * (y - r)) / r;
            return Palette.White.WithAlpha((byte)(255 * Math.Clamp(1f - d, 0f, 1f) * Math.Clamp(1f - d, 0f, 1f)));
        });
        return canvas;
    }

    /// <summary>A soft dark shadow to lay under a sprite, so it reads over a busy picture.</summary>
    public static PixelCanvas Shadow(int size = 64)
    {
        var canvas = new PixelCanvas(size, size);
        var r = size / 2f;
        canvas.FillAll((x, y) =>
        {
            var d = MathF.Sqrt((x - r) * (x - r) + (y - r) * (y - r)) / r;
            return Palette.Ink.WithAlpha((byte)(200 * Math.Clamp((1f - d) * 1.6f, 0f, 1f)));
        });
        return canvas;
    }

    /// <summary>
    /// A picture frame of <paramref name="width"/> × <paramref name="height"/> with a rim of <paramref name="rim"/>
    /// pixels and a soft shade inside it that darkens the picture's edges; the middle stays clear.
    /// </summary>
    public static PixelCanvas Frame(int width, int height, int rim)
    {
        var canvas = new PixelCanvas(width, height);
        var inner = Shapes.RoundedRect(rim, rim, width - 2 * rim, height - 2 * rim, rim);
        canvas.FillAll((x, y) =>
        {
            var d = inner(x, y);
            if (d > 0) return Palette.Ink.Lerp(Palette.PanelFill, Math.Clamp(d / rim, 0f, 1f));
            // Inside: a shade that fades over the outer tenth of the picture.
            var fade = Math.Clamp(1f + d / (0.1f * Math.Min(width, height)), 0f, 1f);
            return Palette.Ink.WithAlpha((byte)(150 * fade * fade));
        });
        return canvas;
    }

    private static Rgba PipeShade(float u)
    {
        // A bright stripe a quarter across reads as light falling from the left.
        if (u < 0.25f) return Palette.PipeMid.Lerp(Palette.PipeLight, u / 0.25f);
        if (u < 0.4f) return Palette.PipeLight.Lerp(Palette.PipeMid, (u - 0.25f) / 0.15f);
        return Palette.PipeMid.Lerp(Palette.PipeDark, (u - 0.4f) / 0.6f);
    }
}
