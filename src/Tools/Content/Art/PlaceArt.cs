/*
 * Paints six backdrops in painter's order: sky or walls first, then the middle distance, then what
 * is near, with later calls covering earlier ones. Draw picks the scene by kind, hands it one
 * random generator seeded from the record's name, and ends with paper grain. A scene takes its
 * random numbers from that generator in turn, so adding, removing or moving one draw changes the
 * random details that come after it. Layout is mostly in fractions of w and h, mixed with fixed
 * pixel sizes that do not scale.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Quillmere.Tools.Content.Art;

/// <summary>
/// The story's places beyond the mere and the shop's inside: the shop's street front, the old
/// mill, the archive, the bakery, the boat shed and the light. Each is drawn far to near, with
/// haze over the distance and the lamps' light pooled on what is near them.
/// </summary>
internal static class PlaceArt
{
    /// <summary>
    /// This list must match the switch in Draw: a kind that is missing there matches no case and
    /// leaves nothing but paper grain on the canvas. The match is case-sensitive.
    /// </summary>
    public static bool Draws(string kind) => kind is "street" or "mill" or "archive" or "bakery" or "boatshed" or "lighthouse";

    public static void Draw(SKCanvas c, int w, int h, JsonObject r, string kind, float phase)
    {
        // The name is the seed, with the kind as the fallback, so two unnamed records of the same
        // kind start from the same seed.
        var rng = Rng.FromName((string?)r["name"] ?? kind);
        switch (kind)
        {
            case "street": Street(c, w, h, rng); break;
            case "mill": Mill(c, w, h, rng); break;
            case "archive": Archive(c, w, h, rng); break;
            case "bakery": Bakery(c, w, h, rng); break;
            case "boatshed": BoatShed(c, w, h, rng); break;
            // The one scene that takes phase; the others look the same whatever phase is passed.
            case "lighthouse": Lighthouse(c, w, h, rng, phase); break;
        }
        // Runs last so the specks lie over the finished scene. It makes its own generator from the
        // same seed, so it does not use up numbers from rng.
        Paint.PaperGrain(c, new SKRect(0, 0, w, h), (string?)r["name"] ?? kind, 0.25f);
    }

    static SKColor C(string hex) => Paint.Color(hex);

    static float R(Rng rng, double lo, double hi) => (float)rng.Range(lo, hi);

    /// <summary>
    /// One colour gives a flat fill. Two or more are spread evenly from the top of r to its bottom,
    /// so with three the middle colour falls at half the height.
    /// </summary>
    static void Rect(SKCanvas c, SKRect r, params string[] cols)
    {
        using var p = cols.Length == 1 ? Paint.Fill(C(cols[0])) : Paint.Vertical(r, Paint.Colors(cols));
        c.DrawRect(r, p);
    }

    static void Glow(SKCanvas c, float x, float y, float radius, SKColor col, byte alpha = 200)
    {
        // With the default alpha the light falls from 200 at the centre to 66 at 35% of the radius
        // and 0 at the rim. The circle has the same radius as the gradient, so no edge shows.
        using var p = Paint.Radial(new SKPoint(x, y), radius, [col.WithAlpha(alpha), col.WithAlpha((byte)(alpha / 3)), col.WithAlpha(0)], [0, 0.35f, 1]);
        c.DrawCircle(x, y, radius, p);
    }

    static void Haze(SKCanvas c, SKRect r, SKColor col, float blur = 24)
    {
        using var p = Paint.Fill(col);
        // The blur also softens the ends of the rectangle. The wide bands therefore run from -40
        // to w + 40, which puts their faded ends outside the picture.
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.DrawRect(r, p);
    }

    /// <summary>
    /// The numbers are x, y pairs, and the last point is joined back to the first. At least one
    /// pair is needed, and an odd count would throw when xy[i + 1] is read.
    /// </summary>
    static void Poly(SKCanvas c, SKColor col, params float[] xy)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(xy[0], xy[1]);
        for (var i = 2; i < xy.Length; i += 2) path.LineTo(xy[i], xy[i + 1]);
        path.Close();
        using var p = Paint.Fill(col);
        c.DrawPath(path, p);
    }

    static void Stars(SKCanvas c, Rng rng, float w, float bottom, int n)
    {
        for (var i = 0; i < n; i++)
        {
            // A star takes four numbers in a fixed order: alpha, x, y, radius. Changing n
            // therefore moves the random details drawn after the stars as well.
            using var p = Paint.Fill(new SKColor(255, 246, 225, (byte)rng.Next(70, 220)));
            c.DrawCircle(R(rng, 0, w), R(rng, 0, bottom), R(rng, 0.6, 1.7), p);
        }
    }

    static void Books(SKCanvas c, Rng rng, float left, float right, float baseY, float minH, float maxH, float dim = 0)
    {
        string[] spines = ["#7a3b3b", "#3b5a7a", "#6f6a3a", "#4a3b6a", "#8a6a3a", "#5a7a5a", "#9a5a3a"];
        var x = left;
        // A book can start just short of right - 10 and be 22 wide, so the row may run up to 12
        // pixels past right, and a leaning top further still. The callers' inset from the frame
        // leaves room for part of this.
        while (x < right - 10)
        {
            var bw = R(rng, 9, 22); var bh = R(rng, minH, maxH);
            var col = C(spines[rng.Next(0, spines.Length)]);
            // Dim runs from 0, the full spine colour, to 1, the near-black. It also fades the gilt
            // band below, whose alpha of 70 becomes 52 at dim 0.25.
            col = Mix(col, C("#120e1a"), dim);
            var lean = rng.NextDouble() < 0.08 ? R(rng, 4, 10) : 0;
            using var p = Paint.Vertical(new SKRect(x, baseY - bh, x + bw, baseY), [Mix(col, SKColors.White, 0.18f), col, Mix(col, SKColors.Black, 0.3f)]);
            // A leaning book keeps its foot in place and moves its top 4 to 10 pixels right. It is
            // drawn in the flat colour, since Poly makes its own paint. An upright one is drawn
            // 1.5 pixels narrower than its slot, which leaves a thin gap before the next.
            if (lean > 0) Poly(c, col, x, baseY, x + bw, baseY, x + bw + lean, baseY - bh, x + lean, baseY - bh);
            else c.DrawRect(x, baseY - bh, bw - 1.5f, bh, p);
            using var band = Paint.Fill(new SKColor(230, 200, 140, (byte)(70 * (1 - dim))));
            c.DrawRect(x + 1, baseY - bh * 0.8f, bw - 3.5f, 2, band);
            // About one book in ten is followed by a gap of 6 to 16 pixels. The width is at least
            // 9, so the loop moves on and ends.
            x += bw + (rng.NextDouble() < 0.1 ? R(rng, 6, 16) : 0);
        }
    }

    /// <summary>
    /// Blends alpha along with the colour, and cuts fractions off: a channel of 100 mixed towards
    /// white by 0.18 gives 127.9, stored as 127. Keep t within 0 to 1 so the results fit a byte.
    /// </summary>
    static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    static void Planks(SKCanvas c, float w, float top, float h, string light, string dark)
    {
        Rect(c, new SKRect(0, top, w, h), light, dark);
        using var p = Paint.Stroke(new SKColor(20, 12, 8, 110), 2);
        for (var y = top + 14; y < h; y += 16 + (y - top) * 0.1f) c.DrawLine(0, y, w, y, p);
        // Floorboards converge on the far wall.
        for (var i = -6; i <= 12; i++)
        {
            var xTop = w / 2 + i * 60; var xBottom = w / 2 + i * 150;
            c.DrawLine(xTop, top, xBottom, h, p);
        }
    }

    // ---- the shop's street front at dusk ----
    static void Street(SKCanvas c, int w, int h, Rng rng)
    {
        // The line where walls meet street. Sky, roofs and shop are measured up from it and the
        // cobbles down from it, so changing it moves the whole scene.
        var ground = h * 0.7f;
        Rect(c, new SKRect(0, 0, w, ground), "#1a2350", "#4a3f7c", "#c98a62");
        Stars(c, rng, w, h * 0.2f, 40);
        // The sunset glow is centred just above the ground line and reaches well below it; the
        // cobbles are painted later and hide that lower part.
        Glow(c, w * 0.2f, ground - h * 0.1f, w * 0.8f, C("#ffb870"), 120);
        // Far roofs of the town, hazy.
        for (var layer = 0; layer < 2; layer++)
        {
            // Layer 0 is the far row, mixed 0.45 towards the pale haze colour. Layer 1 is nearer,
            // mixed 0.2, so it comes out darker and is drawn over the first.
            var col = Mix(C("#2b2650"), C("#a07a88"), 0.45f - layer * 0.25f);
            var x = -20f;
            while (x < w)
            {
                // The eaves stand at least 0.2h above the ground in the far row and 0.25h in the
                // near one, plus a random rise of up to 0.06h.
                var bw = R(rng, 60, 120); var roofTop = ground - h * (0.2f + layer * 0.05f) - R(rng, 0, h * 0.06);
                Poly(c, col, x, ground, x, roofTop, x + bw / 2, roofTop - R(rng, 20, 50), x + bw, roofTop, x + bw, ground);
                if (rng.NextDouble() < 0.5) Rect(c, SKRect.Create(x + bw * 0.7f, roofTop - 40, 12, 30), layer == 0 ? "#6a5a78" : "#3a3460");
                // Houses overlap by 6 pixels so that no sky shows between them. The narrowest is
                // 60 wide, so x still advances by at least 54.
                x += bw - 6;
            }
        }
        Haze(c, new SKRect(-40, ground - h * 0.22f, w + 40, ground - h * 0.12f), new SKColor(230, 200, 210, 50), 30);

        // Cobbles, receding.
        Rect(c, new SKRect(0, ground, w, h), "#4a3f52", "#2a2234");
        for (var row = 0; row < 26; row++)
        {
            // Squaring t crowds the rows near the ground line and spreads them towards the viewer.
            // Row 13 has t = 0.5, so it lies a quarter of the way down, with cobbles 29 pixels
            // wide.
            var t = row / 26f; var y = ground + (h - ground) * t * t + 6;
            var size = 10 + 38 * t;
            // Odd rows start half a cobble to the left, so the joints are staggered like
            // brickwork; even rows get 0.
            var off = row % 2 * size / 2;
            // The step is a tenth longer than the cobble, and the dark ground shows through as the
            // joint.
            for (var x = -off; x < w; x += size * 1.1f)
            {
                using var p = Paint.Fill(new SKColor((byte)(70 + rng.Next(0, 25)), (byte)(60 + rng.Next(0, 20)), (byte)(80 + rng.Next(0, 20)), 255));
                c.DrawRoundRect(SKRect.Create(x, y, size, size * 0.35f), size * 0.15f, size * 0.15f, p);
            }
        }

        // The bookshop: timber frame, bay window lit, the quill sign.
        var sx = w * 0.12f; var sw = w * 0.76f; var top = h * 0.3f;
        // The front runs from 0.12w to 0.88w, and the roof overhangs it by 30 pixels on both
        // sides. It is drawn before the wall, whose top edge meets the eaves.
        Poly(c, C("#1d1830"), sx - 30, top, sx + sw / 2, top - h * 0.12f, sx + sw + 30, top);
        Rect(c, new SKRect(sx, top, sx + sw, ground), "#5a4a62", "#3a2e44");
        using (var p = Paint.Stroke(C("#2a2030"), 10))
        {
            c.DrawLine(sx, top + 10, sx + sw, top + 10, p);
            c.DrawLine(sx, ground - h * 0.2f, sx + sw, ground - h * 0.2f, p);
            for (var i = 0; i <= 4; i++) c.DrawLine(sx + sw * i / 4, top, sx + sw * i / 4, ground - h * 0.2f, p);
        }
        // Upper windows, one lit.
        foreach (var (fx, lit) in new[] { (0.12f, false), (0.62f, true) })
        {
            // The windows cover 0.12 to 0.36 and 0.62 to 0.86 of the shop's width. The glow is
            // drawn before the pane and frame so that both stay crisp over it.
            var wr = SKRect.Create(sx + sw * fx, top + h * 0.04f, sw * 0.24f, h * 0.09f);
            if (lit) Glow(c, wr.MidX, wr.MidY, wr.Width * 1.4f, C("#ffc46a"), 140);
            Rect(c, wr, lit ? "#ffe4a0" : "#2c3058", lit ? "#f0a048" : "#1a1e3c");
            using var p = Paint.Stroke(C("#2a2030"), 5);
            c.DrawRect(wr, p); c.DrawLine(wr.MidX, wr.Top, wr.MidX, wr.Bottom, p); c.DrawLine(wr.Left, wr.MidY, wr.Right, wr.MidY, p);
        }
        // The bay window full of books, and the door.
        var bay = new SKRect(sx + sw * 0.05f, ground - h * 0.19f, sx + sw * 0.6f, ground - h * 0.03f);
        Glow(c, bay.MidX, bay.MidY, bay.Width * 0.9f, C("#ffbe60"), 150);
        Rect(c, bay, "#ffe6a8", "#e89a48");
        // The rows stand at 32%, 62% and 92% of the bay's height with books up to 22% tall, so the
        // second row tops out at 40%, clear of the first row's base. The window bars come after,
        // so they cross in front of the books.
        for (var s = 0; s < 3; s++) Books(c, rng, bay.Left + 8, bay.Right - 8, bay.Top + bay.Height * (0.32f + s * 0.3f), bay.Height * 0.12f, bay.Height * 0.22f, 0.25f);
        using (var p = Paint.Stroke(C("#2a2030"), 8)) { c.DrawRect(bay, p); for (var i = 1; i < 4; i++) c.DrawLine(bay.Left + bay.Width * i / 4, bay.Top, bay.Left + bay.Width * i / 4, bay.Bottom, p); }
        Rect(c, new SKRect(bay.Left - 10, bay.Bottom, bay.Right + 10, bay.Bottom + 14), "#2a2030");
        var door = new SKRect(sx + sw * 0.7f, ground - h * 0.17f, sx + sw * 0.92f, ground);
        Rect(c, door, "#3a5068", "#233244");
        var glass = SKRect.Create(door.Left + door.Width * 0.2f, door.Top + 18, door.Width * 0.6f, door.Height * 0.35f);
        Rect(c, glass, "#ffdc90", "#e89a50");
        using (var p = Paint.Fill(C("#e0b060"))) c.DrawCircle(door.Right - 16, door.MidY + 20, 5, p);
        // The hanging sign: a quill over a wave.
        var signC = new SKPoint(sx + sw * 0.64f, top + h * 0.17f);
        using (var p = Paint.Stroke(C("#1a1420"), 4)) c.DrawLine(signC.X - 40, signC.Y - 56, signC.X + 60, signC.Y - 56, p);
        var board = SKRect.Create(signC.X - 40, signC.Y - 50, 110, 70);
        using (var p = Paint.Fill(C("#e8d6b0"))) c.DrawRoundRect(board, 8, 8, p);
        using (var p = Paint.Stroke(C("#3a2a20"), 3)) c.DrawRoundRect(board, 8, 8, p);
        using (var quill = new SKPathBuilder())
        {
            // The two curves share their end points but bend through different control points, and
            // the thin space between them is the feather.
            quill.MoveTo(board.Left + 24, board.Bottom - 14);
            quill.QuadTo(board.MidX, board.Top + 20, board.Right - 18, board.Top + 10);
            quill.QuadTo(board.MidX + 6, board.MidY + 6, board.Left + 24, board.Bottom - 14);
            using var p = Paint.Fill(C("#3a4f7a"));
            c.DrawPath(quill, p);
        }
        using (var p = Paint.Stroke(C("#3a4f7a"), 2.5f))
        {
            using var wave = new SKPathBuilder();
            wave.MoveTo(board.Left + 14, board.Bottom - 10);
            wave.CubicTo(board.Left + 34, board.Bottom - 20, board.Left + 54, board.Bottom, board.Right - 14, board.Bottom - 12);
            c.DrawPath(wave, p);
        }
        // The street lamp, its light pooled on the cobbles.
        var lx = w * 0.06f; var ly = h * 0.46f;
        // The pool of light goes down before the post, so the post stands on it. It reaches 160
        // pixels left of the lamp and 220 right, towards the shop.
        using (var p = Paint.Fill(new SKColor(255, 200, 120, 60))) c.DrawOval(new SKRect(lx - 160, ground + 30, lx + 220, ground + 150), p);
        using (var p = Paint.Stroke(C("#15121f"), 9)) c.DrawLine(lx, ly, lx, ground + 70, p);
        Glow(c, lx, ly, w * 0.3f, C("#ffc070"), 210);
        using (var p = Paint.Fill(C("#fff2cc"))) c.DrawCircle(lx, ly, 12, p);
        // Drawn last, across the ground line, to soften the hard seam between the wall and the
        // cobbles.
        Haze(c, new SKRect(-40, ground - 20, w + 40, ground + 40), new SKColor(220, 210, 235, 40), 26);
    }

    // ---- the closed paper mill by the race, overcast dusk ----
    static void Mill(SKCanvas c, int w, int h, Rng rng)
    {
        var horizon = h * 0.58f;
        Rect(c, new SKRect(0, 0, w, horizon), "#2a2f4e", "#5a5a7a", "#9a8a90");
        for (var i = 0; i < 7; i++)
            Haze(c, SKRect.Create(R(rng, -200, w), R(rng, h * 0.05, horizon * 0.7), R(rng, 240, 480), R(rng, 30, 70)), new SKColor(40, 40, 70, 90), 30);
        // Trees far off.
        for (var x = -20f; x < w + 20; x += R(rng, 14, 30))
        {
            // The tree ovals reach 10 pixels below the horizon. The water painted later covers
            // that part, so the trees end in a clean line.
            var th = R(rng, 40, 110);
            using var p = Paint.Fill(C("#3a3c58"));
            c.DrawOval(new SKRect(x - 20, horizon - th, x + 20, horizon + 10), p);
        }
        // The mill: brick, a tall chimney, dark broken windows.
        var mx = w * 0.08f; var mw = w * 0.62f; var mt = h * 0.3f;
        // The chimney stands at 0.74w, clear of the mill's wall, which ends at 0.7w. The wall
        // itself is carried 20 pixels below the horizon, and the water hides the surplus.
        Rect(c, SKRect.Create(w * 0.74f, h * 0.1f, 44, horizon - h * 0.1f), "#5a3a34", "#3a2626");
        Rect(c, SKRect.Create(w * 0.74f - 6, h * 0.1f, 56, 16), "#2a1c1c");
        Poly(c, C("#2a2230"), mx - 20, mt, mx + mw / 2, mt - h * 0.09f, mx + mw + 20, mt);
        Rect(c, new SKRect(mx, mt, mx + mw, horizon + 20), "#7a4a3c", "#4a2e2a");
        using (var p = Paint.Stroke(new SKColor(40, 20, 18, 70), 1.5f))
            for (var y = mt + 8; y < horizon + 20; y += 9)
            {
                c.DrawLine(mx, y, mx + mw, y, p);
                // Rows are 9 pixels apart, so y / 9 grows by 1 and its remainder by 2 alternates
                // between two values that differ by 1. Times 12, that shifts the upright joints by
                // half a 24-pixel brick. For example, y = 98 gives about 10.7 and y = 107 about
                // 22.7.
                for (var x = mx + (y / 9 % 2) * 12; x < mx + mw; x += 24) c.DrawLine(x, y - 9, x, y, p);
            }
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 4; col++)
            {
                var wr = SKRect.Create(mx + mw * (0.08f + col * 0.23f), mt + h * (0.03f + row * 0.075f), mw * 0.14f, h * 0.05f);
                using var arch = new SKPathBuilder();
                arch.AddRoundRect(new SKRoundRect(wr, wr.Width / 2, wr.Width / 2));
                using var p = Paint.Vertical(wr, [C("#1a1a2c"), C("#2c2a40")]);
                c.DrawPath(arch, p);
                // Picks four of the twelve windows for a shard of pale glass: column 1 in the top
                // row, columns 0 and 3 in the middle, column 2 at the bottom. It uses no random
                // number.
                if ((row + col) % 3 == 1)
                    Poly(c, new SKColor(150, 150, 180, 120), wr.Left + 4, wr.Top + 10, wr.MidX, wr.MidY, wr.Left + 6, wr.Bottom - 6);
                using var s = Paint.Stroke(C("#d0c0b0"), 2);
                c.DrawLine(wr.Left, wr.Bottom, wr.Right, wr.Bottom, s);
            }
        // The wheel, still, on the race.
        var wc = new SKPoint(mx + mw + 10, horizon - 10); var wrad = w * 0.2f;
        // The centre is 10 pixels above the horizon, so nearly half of the wheel falls below it
        // and is hidden when the water is painted.
        using (var p = Paint.Stroke(C("#2e2220"), 14)) c.DrawCircle(wc, wrad, p);
        using (var p = Paint.Stroke(C("#3a2c28"), 6))
        {
            c.DrawCircle(wc, wrad * 0.3f, p);
            for (var k = 0; k < 12; k++)
            {
                // Twelve spokes, 30 degrees apart. A spoke runs from the hub ring at 0.3 of the
                // radius to the rim, and its paddle goes on 22 pixels further out and 0.2 radians
                // round, which gives it a slant.
                var a = k * MathF.PI / 6;
                c.DrawLine(wc.X + MathF.Cos(a) * wrad * 0.3f, wc.Y + MathF.Sin(a) * wrad * 0.3f, wc.X + MathF.Cos(a) * wrad, wc.Y + MathF.Sin(a) * wrad, p);
                c.DrawLine(wc.X + MathF.Cos(a) * wrad, wc.Y + MathF.Sin(a) * wrad, wc.X + MathF.Cos(a + 0.2f) * (wrad + 22), wc.Y + MathF.Sin(a + 0.2f) * (wrad + 22), p);
            }
        }
        // The race and the bank.
        Rect(c, new SKRect(0, horizon, w, h), "#3a4464", "#1a2038", "#0e1226");
        for (var i = 0; i < 60; i++)
        {
            // The power pulls the ripples towards the horizon: a draw of 0.5 gives 0.35 of the
            // depth. The first 30 pixels below the horizon stay clear.
            var y = horizon + 30 + (float)Math.Pow(rng.NextDouble(), 1.5) * (h - horizon - 30);
            using var p = Paint.Stroke(new SKColor(200, 200, 230, (byte)rng.Next(20, 60)), R(rng, 1, 2.5));
            var x = R(rng, -40, w); c.DrawLine(x, y, x + R(rng, 30, 120), y, p);
        }
        // A reflection of the mill, broken.
        for (var k = 0; k < 16; k++)
        {
            // The streaks fade from alpha 80 to 20 at k = 15. More than 21 of them would take the
            // alpha below zero, so change the 4 along with the count.
            using var p = Paint.Stroke(new SKColor(120, 70, 60, (byte)(80 - k * 4)), 6);
            // A sine moves the streaks up to 10 pixels sideways, which breaks the reflection's
            // edges without using random numbers.
            var y = horizon + 40 + k * 14; var wob = (float)Math.Sin(k * 1.7) * 10;
            c.DrawLine(mx + wob, y, mx + mw + wob, y, p);
        }
        Poly(c, C("#141624"), 0, h * 0.8f, w * 0.3f, h * 0.76f, w * 0.6f, h * 0.82f, w, h * 0.79f, w, h, 0, h);
        for (var i = 0; i < 40; i++)
        {
            var x = R(rng, -10, w + 10); var bh = R(rng, h * 0.04, h * 0.12);
            using var p = Paint.Stroke(C("#0a0b16"), R(rng, 2, 4));
            using var path = new SKPathBuilder();
            // Reeds start 4 pixels below the picture so that their rounded ends are cut off by its
            // edge. The tip may sway 20 pixels, the control point 8, so the stem bends mostly near
            // the top.
            path.MoveTo(x, h + 4); path.QuadTo(x + R(rng, -8, 8), h - bh * 0.5f, x + R(rng, -20, 20), h - bh);
            c.DrawPath(path, p);
        }
        Haze(c, new SKRect(-40, horizon - 10, w + 40, horizon + 50), new SKColor(200, 200, 220, 50), 26);
    }

    // ---- the town archive: shelves receding, a window's shaft of light ----
    static void Archive(SKCanvas c, int w, int h, Rng rng)
    {
        Rect(c, new SKRect(0, 0, w, h), "#2a2434", "#1a1622");
        var vx = w * 0.5f; var vy = h * 0.42f;
        // The far wall with its tall window.
        var far = new SKRect(vx - w * 0.16f, vy - h * 0.2f, vx + w * 0.16f, vy + h * 0.12f);
        // The far wall spans 0.34w to 0.66w and 0.22h to 0.54h. The shelves, ceiling and floor are
        // drawn to its corners, so resizing it redraws the perspective of the whole room.
        Rect(c, far, "#3a3448", "#2a2436");
        var win = new SKRect(far.MidX - far.Width * 0.22f, far.Top + 16, far.MidX + far.Width * 0.22f, far.Top + far.Height * 0.7f);
        Rect(c, win, "#cfd8f0", "#8fa7c8");
        using (var p = Paint.Stroke(C("#2a2436"), 4)) { c.DrawRect(win, p); c.DrawLine(win.MidX, win.Top, win.MidX, win.Bottom, p); c.DrawLine(win.Left, win.MidY, win.Right, win.MidY, p); }
        // Side shelves in one-point perspective, books on each level.
        foreach (var side in new[] { -1, 1 })
        {
            // The same code draws both walls: the near edge lies on the picture's side and the far
            // edge on the far wall. For the right wall farX is smaller than nearX, and the
            // interpolation below simply runs the other way.
            var nearX = side < 0 ? 0 : w; var farX = side < 0 ? far.Left : far.Right;
            Poly(c, C("#3a2a22"), nearX, 0, farX, far.Top, farX, far.Bottom, nearX, h * 0.86f);
            for (var level = 0; level < 9; level++)
            {
                // A level takes the same fraction of the height at both ends, 0.86h near and
                // far.Height at the back, so the shelf lines draw together with distance.
                var t0 = level / 9f; var t1 = (level + 1) / 9f;
                var nearY0 = h * 0.86f * t0; var nearY1 = h * 0.86f * t1;
                var farY0 = far.Top + far.Height * t0; var farY1 = far.Top + far.Height * t1;
                // books as slanted slices between near and far
                var slices = 22;
                for (var s = 0; s < slices; s++)
                {
                    var u0 = s / (float)slices; var u1 = (s + 0.85f) / slices;
                    // The easing makes slices narrower with depth: u = 0.5 is already 0.75 of the
                    // way to the far wall. Y must use the same easing, or the shelf lines would
                    // stop being straight.
                    float X(float u) => nearX + (farX - nearX) * (1 - (1 - u) * (1 - u));
                    float Y(float u, float yn, float yf) => yn + (yf - yn) * (1 - (1 - u) * (1 - u));
                    // The share of the level left empty above the book, so tops are uneven while
                    // the foot stays on the board.
                    var top = R(rng, 0.15, 0.35);
                    // The mix towards dark starts at 0.2 in front and reaches about 0.77 at the
                    // last slice, which sinks the far books into shadow.
                    var col = Mix(C(new[] { "#6a3a34", "#34506a", "#5a5434", "#443a5a", "#7a5a34" }[rng.Next(0, 5)]), C("#1a1420"), 0.2f + 0.6f * u0);
                    Poly(c, col, X(u0), Y(u0, nearY0 + (nearY1 - nearY0) * top, farY0 + (farY1 - farY0) * top), X(u1), Y(u1, nearY0 + (nearY1 - nearY0) * top, farY0 + (farY1 - farY0) * top),
                        X(u1), Y(u1, nearY1, farY1), X(u0), Y(u0, nearY1, farY1));
                }
                // Drawn after the books of its level, to cover their feet. The width depends on
                // the level, not on depth: 6 at the top shelf, 4.4 at the lowest.
                using var board = Paint.Stroke(C("#24180f"), 6 * (1 - t0 * 0.3f));
                c.DrawLine(nearX, nearY1, farX, farY1, board);
            }
        }
        // Ceiling beams and floor.
        Poly(c, C("#1c1620"), 0, 0, w, 0, far.Right, far.Top, far.Left, far.Top);
        // The floor begins at 0.86h at the sides, the same height at which the shelves end. Change
        // both together or a gap opens along the wall.
        Poly(c, C("#4a3a30"), 0, h * 0.86f, far.Left, far.Bottom, far.Right, far.Bottom, w, h * 0.86f, w, h, 0, h);
        using (var p = Paint.Stroke(new SKColor(20, 14, 10, 120), 2))
            for (var i = -8; i <= 8; i++) c.DrawLine(vx + i * 14, far.Bottom, vx + i * 130, h, p);
        // The shaft of light from the window down to the floor.
        using (var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, win.Top), new SKPoint(0, h), [new SKColor(230, 230, 255, 90), new SKColor(255, 230, 190, 20)], SKShaderTileMode.Clamp) })
        {
            // The shaft starts at the window's width and opens to between 0.3w and 0.78w near the
            // floor, leaning a little right. The desk is painted later, so it stands in front of
            // the light.
            using var shaft = new SKPathBuilder();
            shaft.MoveTo(win.Left, win.Top); shaft.LineTo(win.Right, win.Top); shaft.LineTo(w * 0.78f, h * 0.95f); shaft.LineTo(w * 0.3f, h * 0.95f); shaft.Close();
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 18);
            c.DrawPath(shaft, p);
        }
        // A reading desk in front with a green-shaded lamp and ledgers.
        var desk = new SKRect(w * 0.08f, h * 0.78f, w * 0.92f, h * 0.84f);
        Glow(c, w * 0.7f, h * 0.74f, w * 0.45f, C("#ffd890"), 150);
        Rect(c, desk, "#6a4a32", "#3a2618");
        Rect(c, new SKRect(desk.Left + 20, desk.Bottom, desk.Left + 44, h), "#2a1a10");
        Rect(c, new SKRect(desk.Right - 44, desk.Bottom, desk.Right - 20, h), "#2a1a10");
        for (var i = 0; i < 4; i++)
        {
            // Ledgers are 20 pixels thick and stacked 20 apart, so they touch. Each one lies 0.02w
            // further right than the one below, for an untidy pile.
            var lr = SKRect.Create(w * (0.14f + i * 0.02f), desk.Top - 22 - i * 20, w * 0.26f, 20);
            Rect(c, lr, i % 2 == 0 ? "#5a2a28" : "#2a3a5a");
            using var p = Paint.Fill(new SKColor(240, 220, 170, 200)); c.DrawRect(lr.Left + 6, lr.Top + 4, lr.Width - 12, 3, p);
        }
        using (var p = Paint.Stroke(C("#2a2a20"), 5)) c.DrawLine(w * 0.7f, desk.Top, w * 0.7f, desk.Top - 80, p);
        Poly(c, C("#2f6a4a"), w * 0.62f, desk.Top - 70, w * 0.78f, desk.Top - 70, w * 0.74f, desk.Top - 100, w * 0.66f, desk.Top - 100);
        // The bulb spans 74 to 64 pixels above the desk and the shade ends at 70, so it laps over
        // the shade's lower edge and shows beneath it.
        using (var p = Paint.Fill(C("#fff2c8"))) c.DrawOval(new SKRect(w * 0.65f, desk.Top - 74, w * 0.75f, desk.Top - 64), p);
        using (var p = Paint.Fill(new SKColor(240, 232, 210, 220))) c.DrawRect(w * 0.46f, desk.Top - 6, w * 0.18f, 6, p);
    }

    // ---- Isko's bakery: the oven's glow, loaves on the shelves ----
    static void Bakery(SKCanvas c, int w, int h, Rng rng)
    {
        var floor = h * 0.8f;
        Rect(c, new SKRect(0, 0, w, floor), "#6a4434", "#4a2e26");
        // Brick courses.
        for (var y = 0f; y < floor; y += 22)
            for (var x = (y / 22 % 2) * -30f; x < w; x += 60)
            {
                // Bricks are 56 by 18 in cells of 60 by 22, which leaves 4 pixels of mortar. Rows
                // start at 0 and -30 in turn for the bond, and a brick takes three random numbers
                // for its tint.
                using var p = Paint.Fill(new SKColor((byte)(120 + rng.Next(0, 30)), (byte)(70 + rng.Next(0, 20)), (byte)(52 + rng.Next(0, 16)), 255));
                c.DrawRoundRect(SKRect.Create(x + 2, y + 2, 56, 18), 3, 3, p);
            }
        // A dark veil over the bricks, alpha 120 at the top easing to 40 at the floor. It comes
        // before the oven so that the fire is not dimmed.
        using (var p = Paint.Vertical(new SKRect(0, 0, w, floor), [new SKColor(20, 12, 16, 120), new SKColor(20, 12, 16, 40)])) c.DrawRect(0, 0, w, floor, p);
        // The oven: an arch of fire.
        var oc = new SKPoint(w * 0.5f, h * 0.5f); var orad = w * 0.24f;
        Glow(c, oc.X, oc.Y + 40, w * 0.9f, C("#ff9a40"), 170);
        using (var p = Paint.Fill(C("#3a2420"))) c.DrawRoundRect(new SKRect(oc.X - orad - 40, oc.Y - orad - 30, oc.X + orad + 40, oc.Y + orad * 0.8f + 30), 60, 60, p);
        using (var arch = new SKPathBuilder())
        {
            arch.MoveTo(oc.X - orad, oc.Y + orad * 0.7f);
            arch.LineTo(oc.X - orad, oc.Y);
            // Starts at the left end (180 degrees) and sweeps 180 over the top to the right.
            // Passing false joins the arc to the upright already drawn instead of starting a new
            // figure.
            arch.ArcTo(new SKRect(oc.X - orad, oc.Y - orad, oc.X + orad, oc.Y + orad), 180, 180, false);
            arch.LineTo(oc.X + orad, oc.Y + orad * 0.7f);
            arch.Close();
            // The bright centre sits half a radius below the arch's centre, near the oven floor,
            // so the heat seems to rise from the bed of the fire.
            using var p = Paint.Radial(new SKPoint(oc.X, oc.Y + orad * 0.5f), orad * 1.3f, [C("#fff0b0"), C("#ffa040"), C("#a03a18"), C("#2a1410")], [0, 0.3f, 0.7f, 1]);
            c.DrawPath(arch, p);
        }
        for (var i = 0; i < 9; i++)
        {
            // Flames keep within 0.7 of the radius from the middle. Their height is 30 to 90
            // pixels at any canvas size, while the oven grows with w.
            var fx = oc.X + R(rng, -orad * 0.7, orad * 0.7); var fh = R(rng, 30, 90);
            using var flame = new SKPathBuilder();
            flame.MoveTo(fx - 14, oc.Y + orad * 0.7f); flame.QuadTo(fx - 10, oc.Y + orad * 0.7f - fh * 0.6f, fx, oc.Y + orad * 0.7f - fh); flame.QuadTo(fx + 10, oc.Y + orad * 0.7f - fh * 0.6f, fx + 14, oc.Y + orad * 0.7f); flame.Close();
            using var p = Paint.Fill(new SKColor(255, 230, 140, 200));
            c.DrawPath(flame, p);
        }
        // Shelves of loaves either side.
        foreach (var sx in new[] { w * 0.02f, w * 0.78f })
            for (var row = 0; row < 4; row++)
            {
                // The boards lie at 0.2h, 0.33h, 0.46h and 0.59h. Loaves are 34 tall and end
                // exactly on the board's top.
                var by = h * 0.2f + row * h * 0.13f;
                Rect(c, SKRect.Create(sx, by, w * 0.2f, 12), "#3a2416");
                for (var k = 0; k < 3; k++)
                {
                    // The third loaf ends at 6 + 0.188w, which stays on the 0.2w board as long as
                    // w is at least 500.
                    var lr = SKRect.Create(sx + 6 + k * w * 0.065f, by - 34, w * 0.058f, 34);
                    using var p = Paint.Radial(new SKPoint(lr.MidX, lr.Top + 8), lr.Width, [C("#f0c070"), C("#c07a30"), C("#7a4418")]);
                    c.DrawOval(lr, p);
                    using var s = Paint.Stroke(new SKColor(255, 230, 180, 150), 2);
                    c.DrawLine(lr.Left + 8, lr.MidY, lr.Right - 8, lr.MidY - 6, s);
                }
            }
        // Floor tiles and the counter across the front.
        Rect(c, new SKRect(0, floor, w, h), "#7a5a44", "#3a2a20");
        using (var p = Paint.Stroke(new SKColor(40, 26, 18, 120), 2))
        {
            // The gap grows with distance from the wall, giving depth: the first line is at 16
            // below the floor's edge, the next at 37.9.
            for (var y = floor + 16; y < h; y += 20 + (y - floor) * 0.12f) c.DrawLine(0, y, w, y, p);
            for (var i = -8; i <= 8; i++) c.DrawLine(w / 2 + i * 60, floor, w / 2 + i * 150, h, p);
        }
        // Spans 0.74h to 0.86h and so hides the line where wall and floor meet at 0.8h. It runs 10
        // pixels past both sides, keeping its ends out of the picture.
        var counter = new SKRect(-10, h * 0.74f, w + 10, h * 0.86f);
        Rect(c, counter, "#8a5a36", "#4a2e1a");
        Rect(c, new SKRect(-10, counter.Top - 16, w + 10, counter.Top + 2), "#c89a64");
        for (var k = 0; k < 4; k++)
        {
            // The loaf's lower edge is 10 pixels above counter.Top and the slab's upper edge 16
            // above, so the loaf overlaps the slab by 6 and looks set down on it.
            var lr = SKRect.Create(w * (0.1f + k * 0.22f), counter.Top - 52, w * 0.15f, 42);
            using var p = Paint.Radial(new SKPoint(lr.MidX, lr.Top + 10), lr.Width, [C("#f4cc80"), C("#c8843a"), C("#80481a")]);
            c.DrawOval(lr, p);
            using var s = Paint.Stroke(new SKColor(255, 236, 190, 160), 2.5f);
            for (var j = 0; j < 3; j++) c.DrawLine(lr.Left + 14 + j * 20, lr.Top + 12, lr.Left + 24 + j * 20, lr.Bottom - 12, s);
        }
        // Flour hanging in the warm air.
        for (var i = 0; i < 120; i++)
        {
            // The flour comes last, so it floats in front of the oven, shelves and counter alike.
            using var p = Paint.Fill(new SKColor(255, 240, 210, (byte)rng.Next(20, 70)));
            c.DrawCircle(R(rng, 0, w), R(rng, h * 0.1, h * 0.75), R(rng, 0.8, 2.2), p);
        }
    }

    // ---- Torvik's boat shed: a hull on trestles, doors open on the mere ----
    static void BoatShed(SKCanvas c, int w, int h, Rng rng)
    {
        var floor = h * 0.72f;
        Rect(c, new SKRect(0, 0, w, floor), "#3a3030", "#2a2226");
        // Wall boards.
        using (var p = Paint.Stroke(new SKColor(16, 10, 10, 120), 3))
            for (var x = 0f; x < w; x += R(rng, 30, 44)) c.DrawLine(x, 0, x, floor, p);
        // Open doors onto the mere at dawn.
        var door = new SKRect(w * 0.26f, h * 0.26f, w * 0.74f, floor);
        // Sky fills the top 55% of the doorway and water the rest. The glow is centred on the line
        // between them, like a sun at the horizon.
        Rect(c, new SKRect(door.Left, door.Top, door.Right, door.Top + door.Height * 0.55f), "#8a9ac8", "#e8c0b0", "#ffd8a0");
        Rect(c, new SKRect(door.Left, door.Top + door.Height * 0.55f, door.Right, door.Bottom), "#c8a8a8", "#5a6a98");
        Glow(c, door.MidX, door.Top + door.Height * 0.55f, w * 0.5f, C("#fff0c0"), 200);
        using (var p = Paint.Stroke(new SKColor(255, 240, 210, 90), 2))
            for (var y = door.Top + door.Height * 0.6f; y < door.Bottom; y += 10) c.DrawLine(door.Left + R(rng, 0, 60), y, door.Right - R(rng, 0, 60), y, p);
        Poly(c, C("#6a7098"), door.Left, door.Top + door.Height * 0.55f, door.Left + door.Width * 0.3f, door.Top + door.Height * 0.47f, door.Left + door.Width * 0.6f, door.Top + door.Height * 0.55f);
        foreach (var (l, r2) in new[] { (door.Left - w * 0.2f, door.Left), (door.Right, door.Right + w * 0.2f) })
        {
            // The open door leaves are painted after the glow, so they cut off the part of it that
            // spills over the wall beside the doorway.
            Rect(c, new SKRect(l, door.Top, r2, door.Bottom), "#4a3a34", "#2e2422");
            using var p = Paint.Stroke(C("#1e1616"), 4);
            c.DrawLine(l, door.Top, r2, door.Bottom, p);
        }
        // The roof frame.
        using (var p = Paint.Stroke(C("#1a1212"), 16))
        {
            // Two rafters rise from 0.2h at the sides to a ridge at 0.04h, with a beam across and
            // a post up the middle.
            c.DrawLine(0, h * 0.2f, w / 2, h * 0.04f, p); c.DrawLine(w, h * 0.2f, w / 2, h * 0.04f, p);
            c.DrawLine(0, h * 0.2f, w, h * 0.2f, p);
            c.DrawLine(w / 2, h * 0.04f, w / 2, h * 0.2f, p);
        }
        // Light from the doors across the floor.
        Rect(c, new SKRect(0, floor, w, h), "#5a4a40", "#2a201c");
        using (var p = new SKPaint { IsAntialias = true, Color = new SKColor(255, 230, 190, 60) })
        {
            using var pool = new SKPathBuilder();
            // The pool starts at the door's width and widens to the full picture at the bottom
            // edge, as if the light fanned out towards the viewer.
            pool.MoveTo(door.Left, floor); pool.LineTo(door.Right, floor); pool.LineTo(w, h); pool.LineTo(0, h); pool.Close();
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 20);
            c.DrawPath(pool, p);
        }
        // The hull on its trestles, ribs showing at the stern.
        var hull = new SKRect(w * 0.06f, h * 0.58f, w * 0.94f, h * 0.78f);
        foreach (var tx in new[] { w * 0.22f, w * 0.78f })
        {
            using var p = Paint.Stroke(C("#2a1c14"), 10);
            // The legs meet 20 pixels above the hull's lowest line. The hull is drawn next and
            // covers the joint, so it seems to rest on the trestles.
            c.DrawLine(tx - 40, h * 0.86f, tx, hull.Bottom - 20, p); c.DrawLine(tx + 40, h * 0.86f, tx, hull.Bottom - 20, p);
        }
        using (var path = new SKPathBuilder())
        {
            path.MoveTo(hull.Left, hull.Top);
            path.LineTo(hull.Right, hull.Top + 10);
            path.QuadTo(hull.Right - 20, hull.Bottom - 10, hull.MidX + 80, hull.Bottom);
            path.LineTo(hull.MidX - 60, hull.Bottom);
            path.QuadTo(hull.Left + 30, hull.Bottom - 20, hull.Left, hull.Top);
            path.Close();
            using var p = Paint.Vertical(hull, [C("#8a5a38"), C("#5a3a24"), C("#2e1e14")]);
            c.DrawPath(path, p);
        }
        // The plank lines draw in by 6 pixels a step on the left and 14 on the right to follow the
        // hull's curve; the fifth is 30 in on the left and 70 on the right. Changing the hull's
        // outline means changing these too.
        using (var p = Paint.Stroke(new SKColor(30, 20, 12, 150), 2.5f))
            for (var k = 1; k < 6; k++) c.DrawLine(hull.Left + k * 6, hull.Top + k * hull.Height / 6, hull.Right - k * 14, hull.Top + 10 + k * hull.Height / 7, p);
        Rect(c, new SKRect(hull.Left - 6, hull.Top - 10, hull.Right + 6, hull.Top + 4), "#a0704a");
        // Oars and rope on the wall, a lantern on a hook.
        using (var p = Paint.Stroke(C("#7a5a3a"), 7)) { c.DrawLine(w * 0.04f, h * 0.3f, w * 0.18f, h * 0.56f, p); c.DrawLine(w * 0.08f, h * 0.28f, w * 0.22f, h * 0.54f, p); }
        using (var p = Paint.Stroke(C("#c8b078"), 5)) c.DrawCircle(w * 0.88f, h * 0.36f, 26, p);
        using (var p = Paint.Stroke(C("#c8b078"), 5)) c.DrawCircle(w * 0.88f, h * 0.38f, 20, p);
        Glow(c, w * 0.86f, h * 0.5f, w * 0.25f, C("#ffbe60"), 200);
        Rect(c, SKRect.Create(w * 0.86f - 14, h * 0.5f - 20, 28, 36), "#ffe6a0", "#e09040");
        using (var p = Paint.Stroke(C("#2a2020"), 3)) { c.DrawRect(SKRect.Create(w * 0.86f - 14, h * 0.5f - 20, 28, 36), p); c.DrawLine(w * 0.86f, h * 0.5f - 20, w * 0.86f, h * 0.5f - 44, p); }
        // Shavings on the floor.
        for (var i = 0; i < 50; i++)
        {
            using var p = Paint.Stroke(new SKColor(210, 170, 110, (byte)rng.Next(60, 140)), 2);
            var x = R(rng, 0, w); var y = R(rng, h * 0.8, h);
            // A curl is a 200 degree arc, a little over half an oval, turned by a random start
            // angle. Position, size and angle use up numbers in that order.
            c.DrawArc(SKRect.Create(x, y, R(rng, 8, 18), R(rng, 5, 10)), R(rng, 0, 180), 200, false, p);
        }
    }

    // ---- the light on the headland at night, its beam turning ----
    static void Lighthouse(SKCanvas c, int w, int h, Rng rng, float phase)
    {
        var horizon = h * 0.6f;
        Rect(c, new SKRect(0, 0, w, horizon), "#060a20", "#141c44", "#2e3a6a");
        // The stars go before the moon, so its disc covers those behind it.
        Stars(c, rng, w, horizon * 0.8f, 200);
        using (var p = Paint.Fill(C("#fff4da"))) c.DrawCircle(w * 0.2f, h * 0.12f, w * 0.04f, p);
        Glow(c, w * 0.2f, h * 0.12f, w * 0.25f, C("#d8dcff"), 80);
        // The sea with the moon's path.
        Rect(c, new SKRect(0, horizon, w, h), "#243060", "#101634", "#080c20");
        for (var i = 0; i < 90; i++)
        {
            // The power gathers the glints towards the horizon: a draw of 0.5 lands a third of the
            // way down.
            var y = horizon + (float)Math.Pow(rng.NextDouble(), 1.6) * (h - horizon);
            // Runs from 0 at the horizon to 1 at the bottom. It widens the moon's path from 60
            // pixels either side to 240, and lets the strokes grow from half length to one and a
            // half.
            var near = (y - horizon) / (h - horizon);
            var x = w * 0.2f + R(rng, -60, 60) * (1 + near * 3);
            using var p = Paint.Stroke(new SKColor(230, 234, 255, (byte)rng.Next(40, 140)), R(rng, 1, 3));
            c.DrawLine(x, y, x + R(rng, 10, 50) * (0.5f + near), y, p);
        }
        // The beam sweeping (the clip turns it; stills catch it pointing out to sea).
        var top = new SKPoint(w * 0.66f, h * 0.22f);
        // Radians, with y pointing down, so negative angles look up. Phase 0 gives -2.6, up and to
        // the left over the sea; phase 1 gives -1.4, almost straight up.
        var ang = -2.6f + phase * 1.2f;
        using (var p = new SKPaint { IsAntialias = true })
        {
            var far = new SKPoint(top.X + MathF.Cos(ang) * w * 1.6f, top.Y + MathF.Sin(ang) * w * 1.6f);
            // The gradient reaches alpha 0 at 1.6w, the same length as the beam's sides, so the
            // wedge fades out before its far edge.
            p.Shader = SKShader.CreateLinearGradient(top, far, [new SKColor(255, 240, 190, 150), new SKColor(255, 240, 190, 0)], SKShaderTileMode.Clamp);
            using var beam = new SKPathBuilder();
            // Half the beam's angle, about 5 degrees either side of its centre line.
            var spread = 0.09f;
            beam.MoveTo(top.X, top.Y);
            beam.LineTo(top.X + MathF.Cos(ang - spread) * w * 1.6f, top.Y + MathF.Sin(ang - spread) * w * 1.6f);
            beam.LineTo(top.X + MathF.Cos(ang + spread) * w * 1.6f, top.Y + MathF.Sin(ang + spread) * w * 1.6f);
            beam.Close();
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10);
            c.DrawPath(beam, p);
        }
        // The headland rocks, layered.
        Poly(c, C("#161a30"), w * 0.3f, horizon + 20, w * 0.5f, h * 0.46f, w * 0.8f, h * 0.42f, w + 20, h * 0.48f, w + 20, h, w * 0.2f, h);
        // The nearer and darker slope, laid over the first. Both run 20 pixels past the right
        // edge, and both come after the beam and so hide it where they cross.
        Poly(c, C("#0c0f1e"), 0, h * 0.84f, w * 0.3f, h * 0.74f, w * 0.56f, h * 0.7f, w + 20, h * 0.66f, w + 20, h, 0, h);
        // The tower, cream and rust bands, tapering.
        var baseY = h * 0.44f; var bw = w * 0.13f; var tw = w * 0.085f;
        for (var band = 0; band < 5; band++)
        {
            // A band's lower edge is the next one's upper edge, so no gap shows. The bands start
            // 40 pixels below the lamp point and end at 0.44h, which needs h above about 182 to
            // leave them any height.
            var y0 = top.Y + 40 + (baseY - top.Y - 40) * band / 5f; var y1 = top.Y + 40 + (baseY - top.Y - 40) * (band + 1) / 5f;
            // Half the tower's width at height y: tw / 2 at the lamp point, growing evenly to bw /
            // 2 at the base. One formula for both edges keeps the sides straight across bands.
            float Half(float y) => tw / 2 + (bw - tw) / 2 * (y - top.Y) / (baseY - top.Y);
            Poly(c, C(band % 2 == 0 ? "#d8ccb4" : "#9a4a3a"), top.X - Half(y0), y0, top.X + Half(y0), y0, top.X + Half(y1), y1, top.X - Half(y1), y1);
        }
        // A dark film over the right half rounds the tower, with the moon's side on the left kept
        // bright.
        Poly(c, new SKColor(10, 12, 30, 110), top.X, top.Y + 40, top.X + tw / 2, top.Y + 40, top.X + bw / 2, baseY, top.X, baseY);
        Rect(c, SKRect.Create(top.X - tw * 0.7f, top.Y + 30, tw * 1.4f, 12), "#1a1a28");
        // Painted over the tower's top but before the lantern and roof, so these keep sharp edges
        // against the light.
        Glow(c, top.X, top.Y + 12, w * 0.3f, C("#fff0b0"), 230);
        Rect(c, SKRect.Create(top.X - tw * 0.45f, top.Y, tw * 0.9f, 30), "#fff8d8");
        Poly(c, C("#1a1a28"), top.X - tw * 0.6f, top.Y, top.X + tw * 0.6f, top.Y, top.X, top.Y - 34);
        // The keeper's cottage with a lit window.
        var cot = SKRect.Create(w * 0.74f, baseY - 40, w * 0.2f, 60);
        // The cottage runs from 40 pixels above the tower's base line to 20 below it, so that it
        // sits into the rising rock.
        Rect(c, cot, "#2a2a40");
        Poly(c, C("#181828"), cot.Left - 8, cot.Top, cot.MidX, cot.Top - 30, cot.Right + 8, cot.Top);
        Glow(c, cot.Left + 30, cot.MidY, 50, C("#ffc060"), 160);
        Rect(c, SKRect.Create(cot.Left + 20, cot.Top + 16, 20, 20), "#ffe0a0");
        // Moonlight on the rock edges and grass on the near slope.
        using (var p = Paint.Stroke(new SKColor(150, 160, 210, 110), 3))
        {
            // These lines trace the top edges of the two rock shapes above, with the same numbers.
            // Move a rock's corner and its highlight must move with it.
            c.DrawLine(0, h * 0.84f, w * 0.3f, h * 0.74f, p); c.DrawLine(w * 0.3f, h * 0.74f, w * 0.56f, h * 0.7f, p);
            c.DrawLine(w * 0.3f, horizon + 20, w * 0.5f, h * 0.46f, p);
        }
        for (var i = 0; i < 70; i++)
        {
            var x = R(rng, 0, w); var y = h * 0.86f + R(rng, 0, h * 0.14);
            using var p = Paint.Stroke(new SKColor(40, 50, 80, (byte)rng.Next(120, 220)), R(rng, 1.5, 3));
            using var blade = new SKPathBuilder();
            // A blade rises 40 to 90 pixels from its root, and the tip sways up to 18 while the
            // control point moves just 6, so it bows over.
            blade.MoveTo(x, y); blade.QuadTo(x + R(rng, -6, 6), y - 30, x + R(rng, -18, 18), y - R(rng, 40, 90));
            c.DrawPath(blade, p);
        }
        for (var i = 0; i < 14; i++)
        {
            // Boulders come after the grass and cover some of the blades. They take x, y, width
            // and height in that order, and their size in pixels does not depend on the canvas.
            var rr = SKRect.Create(R(rng, 0, w), R(rng, h * 0.76, h * 0.98), R(rng, 40, 120), R(rng, 20, 50));
            using var p = Paint.Vertical(rr, [C("#2a3050"), C("#0a0c18")]);
            c.DrawOval(rr, p);
        }
        // Spray on the rocks.
        Haze(c, new SKRect(-40, h * 0.8f, w * 0.5f, h * 0.86f), new SKColor(200, 210, 240, 40), 24);
    }
}
