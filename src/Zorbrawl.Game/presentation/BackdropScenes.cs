/*
 * Paints the backdrop scenes, one private method per scene, straight onto the canvas it is handed.
 * A scene is built from back to front: a flooded wall or sky, then the scenery, then the table,
 * floor or sand, and last Spot and Vignette over the finished picture. Nothing is layered or
 * sorted, so the order of the calls decides what covers what, and moving a call changes the
 * picture. Coordinates are laid out for an area 1920 wide and 1080 high with y growing downwards,
 * and many shapes overrun it so that their outer edges stay out of view. Scattered details take
 * their places from Noise.Hash with a fixed number and the loop index, not from a running random
 * stream, so adding a detail does not shift the others.
 */
using System.Numerics;
using Zorbrawl.Engine;
using static Zorbrawl.Game.Art.Paint.Shapes;

namespace Zorbrawl.Game.Presentation;

using Zorbrawl.Game.Art.Paint;

public static partial class Backdrops
{
    /// <summary>
    /// Parses the text on each call, so colours needed inside a Paint.Of function are parsed once
    /// into locals beforehand, as with the wallpaper stripes, the planks and the towel.
    /// </summary>
    private static Color H(string hex) => Color.Hex(hex);

    // A cosy living room at night: striped wallpaper, a window on the moon, a lamp, a trophy shelf.
    private static void LivingRoom(PixelCanvas c)
    {
        Color stripeA = H("#f08a3c"), stripeB = H("#e87a30");
        // Stripes are 80 wide and alternate by the parity of the truncated quotient: x = 100 gives
        // 1 and takes stripeB, x = 170 gives 2 and takes stripeA.
        c.Flood(Paint.Of((x, y) => (int)(x / 80f) % 2 == 0 ? stripeA : stripeB));
        c.Outlined(Rect(-20, 470, 1940, 500), H("#b44a2a"), Line, Ink);
        c.Fill(Rect(-20, 500, 1940, 700), H("#c9542c"));
        // Window with the night outside.
        c.Outlined(Rect(170, 90, 640, 450, 16), H("#8a4a22"), Line, Ink);
        c.Outlined(Rect(200, 120, 610, 420, 6), Paint.Vertical(120, H("#1b2a6b"), 420, H("#4b4fb3")), Line * 0.6f, Ink);
        c.Fill(Circle(500, 200, 50), H("#fff3b0"));
        // Makes the crescent by covering the moon with a second disc, not by cutting a shape out.
        // The disc reaches about 25 units past the moon's upper right rim and so paints some sky
        // as well; its flat colour has to stay close to the window's gradient at that height.
        c.Fill(Circle(525, 185, 46), H("#3a3f96"));
        for (int i = 0; i < 14; i++)
            c.Fill(Star(220 + Noise.Hash(3, i) * 370, 140 + Noise.Hash(4, i) * 260, 8, 3, 4), H("#fff6d0"));
        // The hills come after the stars and hide those that fall low in the window.
        c.Fill(Poly(200, 330, 260, 300, 320, 320, 380, 280, 450, 310, 520, 290, 610, 320, 610, 420, 200, 420), H("#241a4a"));
        // The glazing bars are centred on the pane, x 405 between 200 and 610 and y 270 between
        // 120 and 420, and come after the night scene so that they cross it.
        c.Fill(Rect(396, 120, 414, 420), H("#8a4a22"));
        c.Fill(Rect(200, 262, 610, 278), H("#8a4a22"));
        // Curtains.
        c.Outlined(Poly(140, 70, 260, 70, 230, 470, 120, 480), H("#d63b5b"), Line, Ink);
        c.Outlined(Poly(550, 70, 670, 70, 690, 480, 580, 470), H("#d63b5b"), Line, Ink);
        c.Outlined(Rect(120, 60, 690, 80, 10), H("#6a3a1a"), Line, Ink);
        // Trophy shelf with a golden thumb cup.
        c.Outlined(Rect(1240, 330, 1720, 356, 6), H("#7a3e1c"), Line, Ink);
        c.Outlined(Poly(1430, 200, 1530, 200, 1505, 270, 1455, 270), H("#ffc83a"), Line, Ink);
        c.Outlined(Rect(1465, 268, 1495, 300), H("#e5a722"), Line, Ink);
        c.Outlined(Rect(1435, 300, 1525, 330, 6), H("#7b4bb3"), Line, Ink);
        c.Outlined(Ellipse(1480, 170, 22, 36), H("#ffc83a"), Line, Ink);
        c.Outlined(Rect(1290, 240, 1380, 330, 8), H("#4fb7e8"), Line, Ink);
        c.Outlined(Rect(1580, 260, 1680, 330, 8), H("#6bd16b"), Line, Ink);
        // Frame with a hand-drawn thumbs-up.
        c.Outlined(Rect(880, 110, 1090, 300, 8), H("#ffd45a"), Line, Ink);
        c.Outlined(Rect(905, 135, 1065, 275, 4), H("#fff2d2"), Line * 0.6f, Ink);
        c.Outlined(RectC(985, 225, 48, 36, 16), H("#ffb58a"), Line * 0.7f, Ink);
        c.Outlined(RectC(965, 170, 16, 36, 14), H("#ffb58a"), Line * 0.7f, Ink);
        // Floor lamp with its glow.
        c.Glow(Circle(1790, 150, 40), H("#fff2a0"), 260, 0.5f);
        // The pole starts at y 200, just above the lower edge of the shade at 210, so the shade
        // painted next hides its top end.
        c.Outlined(Capsule(1790, 200, 1790, 640, 9), H("#3b2a4a"), Line, Ink);
        c.Outlined(Poly(1700, 210, 1880, 210, 1840, 90, 1740, 90), H("#ffe37a"), Line, Ink);
        WoodTable(c, H("#b8743c"), seed: 11);
        Mat(c, H("#2fae5a"), H("#eaffd8"));
        Spot(c, H("#fff4c0"));
        Vignette(c, 0.3f);
    }

    // A training hall: paper screens, a red sun banner, tatami on the floor.
    private static void Dojo(PixelCanvas c)
    {
        c.Flood(Paint.Vertical(0, H("#fbe7c0"), 640, H("#f2cf95")));
        for (int i = 0; i < 6; i++)
        {
            // Screens are 330 wide at a step of 340, which leaves a gap of 10 between them. The
            // six run from -40 to 1990 and so cover the full width.
            float x0 = -40 + i * 340f;
            c.Outlined(Rect(x0, 40, x0 + 330, 640), H("#fff4dc"), Line, Ink);
            for (int k = 1; k < 3; k++) c.Fill(Rect(x0 + k * 110 - 5, 40, x0 + k * 110 + 5, 640), H("#7a4322"));
            for (int k = 1; k < 5; k++) c.Fill(Rect(x0, 40 + k * 120 - 5, x0 + 330, 40 + k * 120 + 5), H("#7a4322"));
        }
        c.Outlined(Rect(-20, 0, 1940, 50), H("#5c2f18"), Line, Ink);
        // Banner with a red sun and two crossed brush strokes.
        c.Outlined(Rect(740, 60, 1180, 470, 6), H("#fffaf0"), Line, Ink);
        c.Outlined(Rect(720, 48, 1200, 72, 10), H("#5c2f18"), Line, Ink);
        c.Outlined(Rect(720, 458, 1200, 482, 10), H("#5c2f18"), Line, Ink);
        c.Outlined(Circle(960, 250, 130), H("#e3282f"), Line, Ink);
        c.Fill(Capsule(850, 410, 1070, 390, 7), H("#1c1030"));
        // Lanterns.
        foreach (float lx in new[] { 260f, 1660f })
        {
            c.Glow(Ellipse(lx, 250, 60, 80), H("#ffb340"), 140, 0.45f);
            c.Fill(Capsule(lx, 50, lx, 170, 3), Ink);
            c.Outlined(Ellipse(lx, 250, 60, 80), H("#ff5a3a"), Line, Ink);
            // The ribs follow the lantern's curve: the middle one is 60 to each side, the outer
            // two are 50. At 30 above or below the centre the lantern itself is about 55 to each
            // side, so the ribs stay inside it.
            for (int k = -1; k <= 1; k++) c.Fill(Ellipse(lx, 250 + k * 30, 60 - MathF.Abs(k) * 10, 4), H("#c2352a"));
            c.Outlined(Rect(lx - 28, 160, lx + 28, 178, 4), H("#2a1a10"), Line * 0.6f, Ink);
            c.Outlined(Rect(lx - 28, 322, lx + 28, 340, 4), H("#2a1a10"), Line * 0.6f, Ink);
        }
        // Tatami floor with dark borders.
        var top = TableTop(640, 80);
        c.Outlined(top, Paint.Vertical(640, H("#d9d27a"), 1080, H("#a8a24a")), Line, Ink);
        for (int i = 0; i < 40; i++)
        {
            // The gap between lines grows by half a unit each time, from 11.25 at the far edge,
            // which gives the floor its depth. At i = 24 y is 1058, at i = 25 it is 1081.25 and
            // the loop breaks, so 40 is only an upper bound.
            float y = 650 + i * 11 + i * i * 0.25f;
            if (y > 1080) break;
            // The line is drawn far wider than the picture and cut to the floor's shape, so it
            // ends at the floor's edge whatever that shape is.
            c.Fill(Capsule(-300, y, 2220, y, 1.2f) & top, H("#b8b25a"));
        }
        c.Fill(Capsule(960, 640, 960, 1140, 8) & top, H("#2a3a2a"));
        c.Fill(Capsule(0, 800, 1920, 800, 7) & top, H("#2a3a2a"));
        Mat(c, H("#d8312f"), H("#fff2dc"), 890, 600, 140);
        Spot(c, H("#fff8e0"), 0.2f);
        Vignette(c, 0.25f);
    }

    // A beach at sunset: striped sky, the sun on the sea, palms, a towel on the sand.
    private static void Beach(PixelCanvas c)
    {
        c.Flood(Paint.Vertical(0, H("#ff5f8f"), 520, H("#ffc35a")));
        c.Glow(Circle(960, 470, 160), H("#fff0a0"), 300, 0.7f);
        c.Outlined(Circle(960, 470, 160), Paint.Vertical(310, H("#fff3a0"), 630, H("#ff8a3a")), Line, Ink);
        // The bands are cut to a radius of 157, three less than the sun's, so that they stop just
        // short of its edge.
        for (int i = 0; i < 4; i++) c.Fill(Rect(760, 380 + i * 26, 1160, 388 + i * 26) & Circle(960, 470, 157), H("#ffb060"));
        // Clouds.
        foreach (var (cx, cy, k) in new[] { (330f, 170f, 1f), (1550f, 120f, 1.2f), (1200f, 260f, 0.7f) })
        {
            // The three parts are joined into one shape before painting, so the outline runs round
            // the whole cloud and not through it. The factor k scales sizes and offsets together.
            var cloud = (Ellipse(cx, cy, 120 * k, 36 * k) | Circle(cx - 40 * k, cy - 30 * k, 46 * k)) | Circle(cx + 40 * k, cy - 24 * k, 38 * k);
            c.Outlined(cloud, H("#ffe2ef"), Line, Ink);
        }
        // Sea with shimmering lines.
        c.Outlined(Rect(-20, 520, 1940, 700), Paint.Vertical(520, H("#2cc7c9"), 700, H("#168a9e")), Line, Ink);
        for (int i = 0; i < 30; i++)
        {
            float x = Noise.Hash(7, i) * 1920, y = 540 + Noise.Hash(8, i) * 140;
            c.Fill(Capsule(x, y, x + 50 + Noise.Hash(9, i) * 60, y, 3), H("#8ff3ec"));
        }
        // Palms.
        foreach (var (bx, lean) in new[] { (140f, 1f), (1780f, -1f) })
        {
            float tx = bx + lean * 140, ty = 130;
            for (int k = 0; k < 9; k++)
            {
                float t0 = k / 9f, t1 = (k + 1) / 9f;
                // The trunk runs from (bx, 720) to (tx, 130) in nine pieces, bowed sideways by a
                // sine that is 0 at the foot, about 30 at the middle and about 4 at the top. The
                // end of one piece uses the same formula as the start of the next; change both
                // together or the trunk breaks apart.
                float x0 = bx + (tx - bx) * t0 + MathF.Sin(t0 * 3) * 30 * lean, y0 = 720 + (ty - 720) * t0;
                float x1 = bx + (tx - bx) * t1 + MathF.Sin(t1 * 3) * 30 * lean, y1 = 720 + (ty - 720) * t1;
                c.Outlined(Capsule(x0, y0, x1, y1, 26 - k * 1.5f), k % 2 == 0 ? H("#9a5a2a") : H("#8a4c22"), Line, Ink);
            }
            for (int f = 0; f < 6; f++)
            {
                float a = (-160 + f * 55) * Mathf.Deg2Rad;
                // A leaf is a four-cornered shape from the crown through a raised middle to a
                // lowered tip. For f = 3 the angle is 5 degrees: the middle lies about 120 out and
                // 13 above the crown, the tip about 229 out and 70 below it, so the leaf droops.
                float ex = tx + MathF.Cos(a) * 230, ey = ty + MathF.Sin(a) * 120 + 60;
                float mx = tx + MathF.Cos(a) * 120, my = ty + MathF.Sin(a) * 80 - 20;
                c.Outlined(Poly(tx, ty, mx, my - 28, ex, ey, mx + 10, my + 26), H("#2fb84a"), Line, Ink);
            }
            c.Outlined(Circle(tx - 10, ty + 20, 22), H("#6a3a1a"), Line, Ink);
            c.Outlined(Circle(tx + 24, ty + 26, 20), H("#6a3a1a"), Line, Ink);
        }
        // Sand and a striped towel.
        var sand = TableTop(660, 0);
        c.Outlined(sand, Paint.Vertical(660, H("#ffe0a0"), 1080, H("#f0b866")), Line, Ink);
        for (int i = 0; i < 60; i++)
            c.Fill(Circle(Noise.Hash(5, i) * 1920, 680 + Noise.Hash(6, i) * 400, 4), H("#e8a858"));
        var towel = Poly(420, 760, 1500, 760, 1680, 1040, 240, 1040);
        // The black glow is the towel's shadow and has to come before the towel, which then covers
        // all but the soft edge.
        c.Glow(towel, new Color(0, 0, 0, 0.3f), 30);
        Color towelBlue = H("#3a7bf0"), towelWhite = H("#fff4e8");
        // Stripes fan out from x = 960, about 67 wide at the towel's far edge and 101 at the near
        // one. Adding 100 keeps the value positive before truncation: at y = 760, x = 1000 gives
        // 100 (blue) and x = 920 gives 99 (white). Without it both would truncate to 0 and the
        // middle stripe would be twice as wide.
        c.Outlined(towel, Paint.Of((x, y) => ((int)((x - 960) / (60 + (y - 700) * 0.12f) + 100) % 2 == 0) ? towelBlue : towelWhite), Line, Ink);
        c.Fill(Ellipse(960, 900, 240, 70) - Ellipse(960, 900, 226, 62), H("#ff5a4a"));
        Spot(c, H("#fff4c0"), 0.18f);
        Vignette(c, 0.22f);
    }

    // A space station lounge: a big window on a ringed planet, a metal table with a glowing ring.
    private static void Space(PixelCanvas c)
    {
        c.Flood(Paint.Vertical(0, H("#3b3f6e"), 660, H("#252848")));
        var window = Rect(160, 60, 1760, 600, 70);
        c.Outlined(window, Paint.Radial(H("#5a2a9a"), 1300, 250, H("#0c0a2a"), 1100), 24, H("#8f98c8"));
        // The frame is the window less a rectangle 18 smaller on each side. The sky objects below
        // are cut to the window's outer edge, not to this inner one, so their positions are what
        // keeps them off the frame.
        c.Fill(window - Rect(178, 78, 1742, 582, 56), H("#6c74a8"));
        for (int i = 0; i < 140; i++)
        {
            float x = 190 + Noise.Hash(21, i) * 1540, y = 90 + Noise.Hash(22, i) * 480;
            float r = 1.5f + Noise.Hash(23, i) * 3.5f;
            var star = i % 9 == 0 ? (Shape)Star(x, y, r * 3, r, 4) : Circle(x, y, r);
            c.Fill(star & window, H("#ffffff"), 0.6f + 0.4f * Noise.Hash(24, i));
        }
        c.Glow(Circle(520, 260, 160) & window, H("#7a3cff"), 120, 0.35f);
        // Ringed planet.
        var ringBack = (Ellipse(1250, 300, 330, 70) - Ellipse(1250, 300, 270, 48)) - RectC(1250, 340, 400, 40);
        // Only the upper half of the ring: the subtracted rectangle is given by its centre and
        // half sizes and removes y 300 to 380. Painted before the planet, this half passes behind
        // it.
        c.Outlined(ringBack & window, H("#ffcf6a"), Line, Ink);
        c.Outlined(Circle(1250, 300, 180) & window, Paint.Vertical(120, H("#ff7ab8"), 480, H("#c2307a")), Line, Ink);
        // The lit side is the overlap of the planet with a slightly larger circle moved up and to
        // the right, which leaves a darker crescent at the lower left.
        c.Fill((Circle(1250, 300, 180) & Circle(1310, 250, 190)) & window, H("#ff9ccb"));
        for (int k = 0; k < 3; k++) c.Fill(Ellipse(1250, 250 + k * 55, 176 - k * 10, 10) & Circle(1250, 300, 178), H("#a8246a"), 0.5f);
        var ringFront = (Ellipse(1250, 300, 330, 70) - Ellipse(1250, 300, 270, 48)) - RectC(1250, 260, 400, 40);
        // The lower half of the same ring, painted after the planet so that it passes in front.
        // Both halves must keep the same two ellipses, or the ring will not meet at the sides.
        c.Outlined(ringFront & window, H("#ffcf6a"), Line, Ink);
        c.Outlined(Circle(420, 200, 60) & window, H("#4ad8ff"), Line, Ink);
        c.Fill(Circle(400, 185, 20) & window, H("#9cefff"));
        c.Outlined(Circle(640, 460, 26) & window, H("#ffe45a"), Line, Ink);
        // Bolts round the frame.
        for (int i = 0; i < 8; i++)
        {
            float x = 260 + i * 200;
            // Bolts sit on the middle of the frame's band: y 69 lies between 60 and 78, and 591
            // between 582 and 600.
            c.Outlined(Circle(x, 69, 6), H("#c8d0f0"), 2, Ink);
            c.Outlined(Circle(x, 591, 6), H("#c8d0f0"), 2, Ink);
        }
        // Metal table with a neon ring.
        var top = TableTop(650, 150);
        c.Outlined(top, Paint.Vertical(650, H("#a9b4d8"), 1080, H("#5a648e")), Line, Ink);
        for (int i = 0; i < 5; i++) c.Fill(Capsule(-200, 700 + i * 90 + i * i * 8, 2120, 700 + i * 90 + i * i * 8, 3) & top, H("#7a84ae"));
        // The glow comes before the dark disc, which has the same outer size and covers the inner
        // part, so the light shows only round the outside.
        c.Glow(Ellipse(960, 880, 620, 150) - Ellipse(960, 880, 600, 140), H("#3cf2ff"), 40, 0.8f);
        c.Outlined(Ellipse(960, 880, 620, 150), Paint.Vertical(730, H("#2a2f60"), 1030, H("#1a1d40")), Line, Ink);
        c.Fill(Ellipse(960, 880, 580, 134) - Ellipse(960, 880, 566, 126), H("#3cf2ff"));
        c.Fill(Ellipse(960, 880, 90, 24) - Ellipse(960, 880, 80, 19), H("#ff5ad8"));
        c.Fill(Capsule(960, 760, 960, 1000, 4) & Ellipse(960, 880, 566, 126), H("#3cf2ff"), 0.7f);
        Spot(c, H("#9cf6ff"), 0.15f);
        Vignette(c, 0.35f);
    }

    // A wild-west saloon: plank walls, a bottle shelf, a wanted poster, a card table with green felt.
    private static void Saloon(PixelCanvas c)
    {
        var plank = H("#a8602e");
        // The truncated x / 120 numbers the plank, and the hash of that number picks one shade for
        // its whole width. The dark gaps in the next loop use the same 120, so the two must change
        // together.
        c.Flood(Paint.Of((x, y) => { int p = (int)(x / 120f); float k = 0.9f + 0.1f * Noise.Hash(31, p); return Shade(plank, k); }));
        for (int i = 0; i < 17; i++) c.Fill(Rect(i * 120 - 3, -10, i * 120 + 3, 700), H("#6a3416"));
        for (int i = 0; i < 40; i++)
        {
            float x = Noise.Hash(32, i) * 1920, y = Noise.Hash(33, i) * 620;
            c.Fill(Ellipse(x, y, 14, 6), H("#7a401c"));
        }
        // Shelf with bottles.
        c.Outlined(Rect(1140, 360, 1820, 386, 4), H("#5a2a10"), Line, Ink);
        string[] glass = { "#3fbf5f", "#e0a030", "#6a3ad0", "#d04040", "#3fa0d0", "#e0a030" };
        for (int i = 0; i < 6; i++)
        {
            float x = 1190 + i * 110, h = 110 + (i % 3) * 24;
            // Body and neck overlap and are joined so that one outline surrounds the bottle. With
            // h = 110 the body spans y 272 to 360, standing on the shelf, and the neck 250 to 294.
            // Heights repeat as 110, 134 and 158.
            c.Outlined(RectC(x, 360 - h * 0.4f, 30, h * 0.4f, 14) | Rect(x - 10, 360 - h, x + 10, 360 - h * 0.6f, 4), H(glass[i]), Line, Ink);
            c.Fill(Rect(x - 24, 360 - h * 0.45f, x + 24, 360 - h * 0.2f, 3), H("#fff0c8"));
        }
        // Wanted poster.
        c.Outlined(RectC(420, 280, 170, 220, 6, -3), H("#f6e2b0"), Line, Ink);
        // The parts of the poster share the same last argument, -3, so that they stay in line with
        // the sheet beneath them.
        c.Fill(RectC(420, 160, 120, 26, 4, -3), H("#8a2a1a"));
        c.Outlined(RectC(420, 300, 90, 90, 10, -3), H("#d8b070"), Line * 0.6f, Ink);
        c.Outlined(RectC(430, 320, 40, 50, 20, -3), H("#ffb58a"), Line * 0.6f, Ink);
        c.Outlined(RectC(418, 270, 16, 40, 14, -3), H("#ffb58a"), Line * 0.6f, Ink);
        c.Fill(RectC(426, 440, 110, 14, 4, -3), H("#8a2a1a"));
        // Hanging lamps.
        foreach (float lx in new[] { 780f, 1140f })
        {
            c.Glow(Circle(lx, 230, 40), H("#ffd870"), 240, 0.45f);
            c.Fill(Capsule(lx, -10, lx, 160, 3), Ink);
            c.Outlined(Poly(lx - 90, 230, lx + 90, 230, lx + 40, 160, lx - 40, 160), H("#2f6a4a"), Line, Ink);
            c.Fill(Ellipse(lx, 236, 40, 14), H("#fff4b0"));
        }
        // Poker table: wooden rim and green felt.
        var rim = TableTop(630, 160);
        c.Outlined(rim, Paint.Vertical(630, H("#8a4a1e"), 1080, H("#5a2c10")), Line, Ink);
        var felt = TableTop(668, 210);
        c.Outlined(felt, Paint.Vertical(668, H("#2f9a54"), 1080, H("#1c6a38")), Line, Ink);
        for (int i = 0; i < 5; i++)
        {
            float x = 330 + i * 44, y = 760 - i * 5;
            // A chip is an upper and a lower ellipse joined by a rectangle 14 high, the chip's
            // thickness. Later chips lie further right and a little higher, and overlap the one
            // before.
            c.Outlined((Ellipse(x, y, 34, 12) | Rect(x - 34, y, x + 34, y + 14)) | Ellipse(x, y + 14, 34, 12), H(i % 2 == 0 ? "#e23a3a" : "#f6f0e0"), Line * 0.6f, Ink);
        }
        c.Outlined(RectC(1600, 740, 60, 40, 8, 12), H("#fff8ec"), Line * 0.6f, Ink);
        c.Fill(Star(1600, 740, 16, 7, 4), H("#d02a2a"));
        Mat(c, H("#24804a"), H("#f6e6a0"), 890, 580, 136);
        Spot(c, H("#ffe8a0"), 0.22f);
        Vignette(c, 0.35f);
    }

    // A boxing arena: a cheering crowd in the dark, spotlights, ring posts and ropes over a blue canvas.
    private static void Ring(PixelCanvas c)
    {
        c.Flood(Paint.Vertical(0, H("#1a0f3a"), 640, H("#3a1a5a")));
        // Crowd silhouettes in three rows, nearer rows lighter, with a few waving arms and camera flashes.
        for (int row = 0; row < 3; row++)
        {
            // Rows are painted from the farthest and highest down, so nearer spectators cover
            // those behind. The tone goes from dark to light over row / 2, that is 0, 0.5 and 1.
            float y = 330 + row * 95;
            Color tone = Mix(H("#2a1850"), H("#6a3a8a"), row / 2f);
            for (int i = 0; i < 26; i++)
            {
                // Odd rows are moved by 40, half the spacing of 80, so that heads show between
                // those of the row in front; the hash then loosens the spacing a little.
                float x = -40 + i * 80 + (row % 2) * 40 + Noise.Hash(40 + row, i) * 20;
                float r = 34 + Noise.Hash(50 + row, i) * 8;
                Shape fan = Circle(x, y - 38, r * 0.62f) | Ellipse(x, y + 44, r * 1.15f, r * 1.25f);
                if (Noise.Hash(60 + row, i) < 0.18f)
                {
                    float side = Noise.Hash(61 + row, i) < 0.5f ? -1f : 1f;
                    // Arm and hand are joined to the body before it is painted, so the figure
                    // keeps a single outline. The factor side mirrors the arm to the left or
                    // right.
                    fan = (fan | Capsule(x + side * r * 0.7f, y + 10, x + side * r * 1.1f, y - 70, 10)) | Circle(x + side * r * 1.1f, y - 74, 13);
                }
                c.Outlined(fan, tone, Line * 0.6f, Ink);
            }
        }
        for (int i = 0; i < 16; i++)
        {
            float x = Noise.Hash(70, i) * 1920, y = 260 + Noise.Hash(71, i) * 300;
            c.Glow(Circle(x, y, 4), H("#ffffff"), 26, 0.8f);
            c.Fill(Star(x, y, 20, 4, 4, 90), H("#ffffff"));
        }
        // A banner over the crowd.
        c.Outlined(Rect(560, 120, 1360, 220, 16), Paint.Vertical(120, H("#ff3a4a"), 220, H("#b01a3a")), Line, Ink);
        for (int i = 0; i < 9; i++) c.Outlined(Star(640 + i * 80, 170, 22, 9, 5), H("#ffe04a"), 3, Ink);
        // Spotlight cones.
        foreach (var (sx, ex) in new[] { (300f, 780f), (1620f, 1140f), (960f, 960f) })
        {
            // The cones reach down to y 900, but the ring painted afterwards covers their lower
            // ends, so the light falls on the crowd only. Where cones overlap, their faint fills
            // add up.
            var cone = Poly(sx - 30, -10, sx + 30, -10, ex + 360, 900, ex - 360, 900);
            c.Fill(cone, H("#fff6d0"), 0.12f);
        }
        // The ring floor, apron and posts.
        c.Outlined(Poly(0, 700, 1920, 700, 1920, 1080, 0, 1080), H("#c4242f"), Line, Ink);
        // The near corners lie at y 1140 and outside both sides, so the canvas fills the lower
        // picture without showing its near edge.
        var canvasTop = Poly(150, 610, 1770, 610, 2080, 1140, -160, 1140);
        c.Outlined(canvasTop, Paint.Vertical(610, H("#3f8cf0"), 1080, H("#2462c0")), Line, Ink);
        c.Fill(Ellipse(960, 880, 300, 90) - Ellipse(960, 880, 280, 82), H("#ffffff"), 0.5f);
        c.Fill(Star(960, 880, 120, 50, 5), H("#9cc8ff"), 0.7f);
        foreach (var (px, top, bottom) in new[] { (150f, 430f, 615f), (1770f, 430f, 615f) })
        {
            c.Outlined(Rect(px - 18, top, px + 18, bottom, 8), H("#d8dce8"), Line, Ink);
            c.Outlined(Rect(px - 24, top - 10, px + 24, top + 40, 10), H("#e23a3a"), Line, Ink);
        }
        string[] ropes = { "#ff3a4a", "#ffffff", "#3a6aff" };
        for (int k = 0; k < 3; k++)
        {
            float y = 450 + k * 55;
            c.Outlined(Capsule(150, y, 1770, y, 8), H(ropes[k]), Line * 0.7f, Ink);
        }
        // Front ropes cross the bottom corners, leaving the middle open for the hands.
        for (int k = 0; k < 2; k++)
        {
            float y = 960 + k * 60;
            c.Outlined(Capsule(-40, y - 200, 330, y, 10), H(ropes[k]), Line * 0.7f, Ink);
            // The mirror image of the left rope about x = 960: -40 becomes 1960 and 330 becomes
            // 1590.
            c.Outlined(Capsule(1960, y - 200, 1590, y, 10), H(ropes[k]), Line * 0.7f, Ink);
        }
        Spot(c, H("#ffffff"), 0.2f);
        Vignette(c, 0.4f);
    }

    // A volcano lair: a burning sky, an erupting mountain, lava rivers and a stone slab with glowing cracks.
    private static void Volcano(PixelCanvas c)
    {
        c.Flood(Paint.Vertical(0, H("#5a0f3a"), 640, H("#ff6a2a")));
        c.Glow(Ellipse(960, 150, 240, 90), H("#ffcf40"), 260, 0.6f);
        // Smoke puffs.
        for (int i = 0; i < 7; i++)
        {
            float x = 900 + (i - 3) * 70 + Noise.Hash(80, i) * 30, y = 60 + Noise.Hash(81, i) * 60;
            c.Outlined(Circle(x, y, 60 + Noise.Hash(82, i) * 30), H("#5a3a5a"), Line, Ink);
        }
        // Distant mountains and the volcano.
        c.Outlined(Poly(-40, 620, 200, 380, 380, 520, 560, 330, 700, 620), H("#7a1f3a"), Line, Ink);
        c.Outlined(Poly(1260, 620, 1420, 360, 1560, 480, 1720, 300, 1960, 620), H("#7a1f3a"), Line, Ink);
        var mountain = Poly(520, 640, 860, 200, 1060, 200, 1400, 640);
        c.Outlined(mountain, Paint.Vertical(200, H("#5a2030"), 640, H("#2a0f1e")), Line, Ink);
        c.Outlined(Poly(860, 200, 1060, 200, 1030, 250, 990, 230, 960, 300, 930, 240, 890, 260), H("#ff8a1a"), Line, Ink);
        c.Outlined(Poly(955, 290, 975, 290, 1030, 640, 900, 640), H("#ff7a1a"), Line, Ink);
        c.Fill(Poly(960, 320, 972, 320, 990, 640, 940, 640), H("#ffe04a"));
        // Lava blobs in the air.
        for (int i = 0; i < 6; i++)
        {
            float x = 760 + Noise.Hash(83, i) * 400, y = 60 + Noise.Hash(84, i) * 140;
            c.Glow(Circle(x, y, 14), H("#ffb020"), 30, 0.7f);
            c.Outlined(Circle(x, y, 14), H("#ffe04a"), Line * 0.6f, Ink);
        }
        // Lava river behind the slab.
        c.Outlined(Rect(-20, 610, 1940, 700), Paint.Vertical(610, H("#ffd23a"), 700, H("#ff5a1a")), Line, Ink);
        for (int i = 0; i < 20; i++)
        {
            float x = Noise.Hash(85, i) * 1920, y = 630 + Noise.Hash(86, i) * 50;
            c.Fill(Ellipse(x, y, 40, 8), H("#fff29a"));
        }
        // Stone slab with glowing cracks.
        var top = TableTop(650, 120);
        c.Outlined(top, Paint.Vertical(650, H("#6a5a6e"), 1080, H("#3a2e42")), Line, Ink);
        for (int i = 0; i < 12; i++)
        {
            float x = 120 + Noise.Hash(87, i) * 1680, y = 690 + Noise.Hash(88, i) * 360;
            float len = 40 + Noise.Hash(89, i) * 70;
            // A crack drops 18 over its length and then rises 24 over another 0.6 of it. Joining
            // the two pieces first gives one glow without a brighter spot at the bend.
            var crack = Capsule(x, y, x + len, y + 18, 4) | Capsule(x + len, y + 18, x + len * 1.6f, y - 6, 3);
            c.Glow(crack & top, H("#ff7a1a"), 18, 0.6f);
            c.Fill(crack & top, H("#ffc23a"));
        }
        Mat(c, H("#4a3a58"), H("#ff9a2a"), 890, 600, 140);
        Spot(c, H("#ffb060"), 0.18f);
        Vignette(c, 0.35f);
    }

    // The "random" entry: a game-show stage whose prize wheel carries every arena's colour.
    private static void RandomCard(PixelCanvas c)
    {
        var arenas = new[] { "#f08a3c", "#e3282f", "#ff5f8f", "#5a2a9a", "#2f9a54", "#3f8cf0", "#ff6a2a" }.Select(H).ToArray();
        // Studio wall with soft light panels and two beams from the rig above.
        c.Flood(Paint.Vertical(0, H("#24104e"), 760, H("#4a2478")));
        for (int i = 0; i < 9; i++)
        {
            float x = 40 + i * 230;
            c.Fill(Rect(x, 110, x + 130, 740, 18), new Color(1f, 1f, 1f, 0.05f));
        }
        foreach (var (top, bottom) in new[] { (420f, 640f), (1500f, 1280f) })
            c.Fill(Poly(top - 50, -20, top + 50, -20, bottom + 190, 760, bottom - 190, 760), new Color(1f, 0.95f, 0.75f, 0.07f));

        // Curtains at both sides and a scalloped valance with a gold fringe.
        foreach (int side in new[] { -1, 1 })
        {
            // Points given for the left curtain; the right one is its mirror.
            Shape At(params float[] xy)
            {
                // Even places hold x and odd places y, so only x is mirrored, and the points then
                // run round the shape the other way. The array is changed in place: calls with
                // separate numbers get a fresh one, but a caller passing its own array would find
                // it altered.
                for (int i = 0; i < xy.Length; i += 2) xy[i] = side < 0 ? xy[i] : DesignWidth - xy[i];
                return Poly(xy);
            }
            c.Outlined(At(-20, 40, 300, 40, 250, 300, 190, 780, -20, 780), Paint.Vertical(40, H("#d63b5b"), 780, H("#8a1e3a")), Line, Ink);
            for (int k = 0; k < 3; k++)
            {
                float x = 50 + k * 70;
                c.Fill(At(x, 60, x + 14, 60, x - 10 + k * 6, 770, x - 24 + k * 6, 770), H("#a82646"));
            }
            // The tie-back.
            c.Outlined(At(-20, 420, 236, 408, 232, 440, -20, 452), H("#ffc83a"), Line * 0.7f, Ink);
        }
        var valance = Rect(-20, -20, 1940, 60);
        // In C# & binds tighter than |, so each circle is cut to its own cell of 160 before it
        // joins the valance. Radius 80 at a step of 160 makes neighbouring scallops just touch.
        for (int i = 0; i < 12; i++) valance = valance | Circle(80 + i * 160, 60, 80) & Rect(i * 160, 0, 160 + i * 160, 140);
        c.Outlined(valance, Paint.Vertical(0, H("#e0466a"), 140, H("#a82646")), Line, Ink);
        for (int i = 0; i < 12; i++) c.Fill(Arc(80 + i * 160, 60, 80, 20, 160, 9), H("#ffc83a"));

        // The wheel on its golden stand, lit from behind.
        const float wx = 960, wy = 400, wr = 270;
        c.Outlined(Poly(892, 770, 1028, 770, 988, 420, 932, 420), Paint.Vertical(420, H("#f0c84a"), 770, H("#a8801e")), Line, Ink);
        c.Glow(Circle(wx, wy, wr + 40), H("#ffe9a0"), 200, 0.55f);
        c.Outlined(Circle(wx, wy, wr + 36), Paint.Vertical(wy - wr, H("#5a2a8a"), wy + wr, H("#2e1250")), Line, Ink);
        const int slices = 14;
        for (int i = 0; i < slices; i++)
        {
            // Starts at -90 degrees, the top of the wheel as y grows downwards, so a border
            // between two slices lies under the pointer.
            float a0 = -90 + i * 360f / slices, a1 = a0 + 360f / slices;
            var colour = arenas[i % arenas.Length];
            // Seven colours on 14 slices appear twice each. As seven is odd, the second round has
            // the other parity: colour 0 is plain at slice 0 and lightened at slice 7. An even
            // number of colours would give both copies the same tint.
            if (i % 2 == 1) colour = Mix(colour, Color.white, 0.22f);
            c.Fill(Sector(wx, wy, wr, a0, a1), colour);
            // A little star on each slice, near the rim.
            float mid = (a0 + a1) * 0.5f * MathF.PI / 180f;
            c.Fill(Star(wx + MathF.Cos(mid) * wr * 0.74f, wy + MathF.Sin(mid) * wr * 0.74f, 20, 9, 5, (a0 + a1) * 0.5f + 90), new Color(1f, 1f, 1f, 0.85f));
        }
        for (int i = 0; i < slices; i++)
        {
            float a = (-90 + i * 360f / slices) * MathF.PI / 180f;
            // Spokes have a loop of their own because a slice painted after a spoke would cover
            // half its width.
            c.Fill(Capsule(wx, wy, wx + MathF.Cos(a) * wr, wy + MathF.Sin(a) * wr, 3.5f), Ink);
        }
        c.Fill(Circle(wx, wy, wr + 3) - Circle(wx, wy, wr - 3), Ink);
        // Bulbs round the rim, every other one lit.
        for (int i = 0; i < slices * 2; i++)
        {
            // Bulbs stand at half a slice apart, about 12.9 degrees, so the even, lit ones meet
            // the slice borders. Twice the slice count is always even, which keeps lit and unlit
            // alternating where the circle closes.
            float a = (-90 + i * 180f / slices) * MathF.PI / 180f;
            float bx = wx + MathF.Cos(a) * (wr + 19), by = wy + MathF.Sin(a) * (wr + 19);
            bool lit = i % 2 == 0;
            if (lit) c.Glow(Circle(bx, by, 8), H("#fff2a0"), 22, 0.8f);
            c.Outlined(Circle(bx, by, 8), H(lit ? "#fff6c0" : "#e0a63a"), Line * 0.4f, Ink);
        }
        // The hub comes after the spokes and hides the point where they meet.
        c.Outlined(Circle(wx, wy, 52), Paint.Vertical(wy - 52, H("#ffe27a"), wy + 52, H("#d09a22")), Line, Ink);
        c.Outlined(Circle(wx, wy, 20), H("#fff2c0"), Line * 0.6f, Ink);
        // The pointer at the top.
        c.Outlined(Poly(wx - 36, wy - wr - 70, wx + 36, wy - wr - 70, wx, wy - wr + 12), Paint.Vertical(wy - wr - 70, H("#ff5a5a"), wy - wr + 12, H("#c21e2e")), Line, Ink);
        c.Outlined(Circle(wx, wy - wr - 66, 14), H("#ffe27a"), Line * 0.6f, Ink);

        // The stage: a polished floor with a row of footlights along its edge.
        var floor = TableTop(760, 0);
        // Painted after the curtains and the wheel's stand, which reach down to 780 and 770, so
        // that the floor covers their lower ends.
        c.Outlined(floor, Paint.Vertical(760, H("#5a2e8a"), 1080, H("#241040")), Line, Ink);
        for (int i = 0; i < 24; i++)
        {
            float x = 40 + i * 80;
            c.Glow(Circle(x, 784, 7), H("#fff2a0"), 18, 0.6f);
            c.Fill(Circle(x, 784, 6), H("#fff2c0"));
        }
        Mat(c, H("#6a4ab0"), H("#ffe04a"), 930, 560, 110);
        Spot(c, H("#fff0c0"), 0.22f);
        Vignette(c, 0.3f);
    }
}
