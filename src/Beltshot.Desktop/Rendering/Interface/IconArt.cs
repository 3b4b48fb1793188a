/*
 * Draws the interface icons as stacks of flat coloured layers on an IconCanvas. Paint picks the
 * routine for an icon; the routine combines distance functions from IconCanvas into shapes and
 * hands them to Fill, which evaluates them pixel by pixel. A later Fill covers an earlier one, so
 * the order of calls is the picture: shade first, then body, then details. Nothing here clears the
 * canvas, so the caller has to pass one that is already blank.
 */
using System.Numerics;
using Beltshot.Engine.UI;
using static Beltshot.Desktop.Rendering.Interface.IconCanvas;

namespace Beltshot.Desktop.Rendering.Interface;

/// <summary>
/// How each icon is drawn: two-tone shapes in the 100 × 100 design space. Icons that have a colour of their own
/// (coin, heart, magnet, fever, plus, star, check, cross) are painted in it; the plain ones (pause, home, close,
/// gear...) are white with a light grey shade, so the image's tint colours them.
/// </summary>
public static class IconArt
{
    private static readonly Vector4 white = Rgb(0xFFFFFF);
    private static readonly Vector4 shade = Rgb(0xD5DBE4);
    private static readonly Vector4 ink = Rgb(0x2B2F3A);

    /// <summary>
    /// Splits 0xRRGGBB into channels from 0 to 1: 0xFF7A3D gives 255, 122 and 61, or about 1, 0.48
    /// and 0.24. The colour is not multiplied by its alpha, as the canvas does that itself.
    /// </summary>
    public static Vector4 Rgb(int rgb, float a = 1f) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);

    public static void Paint(IconCanvas c, UiIcon icon)
    {
        // There is no default case: an icon without a case here leaves the canvas as it was and
        // raises no error.
        switch (icon)
        {
            case UiIcon.Coin: Coin(c); break;
            case UiIcon.Heart: Heart(c); break;
            case UiIcon.Magnet: Magnet(c); break;
            case UiIcon.Shuffle: Shuffle(c); break;
            case UiIcon.Fever: Fever(c); break;
            case UiIcon.Lock: Lock(c); break;
            case UiIcon.Plus: Plus(c); break;
            case UiIcon.Gear: Gear(c); break;
            // Boxes take half sizes: the bars span x 24 to 44 and 56 to 76.
            case UiIcon.Pause: TwoTone(c, Union(Box(34, 50, 10, 32, 6), Box(66, 50, 10, 32, 6))); break;
            case UiIcon.Home: Home(c); break;
            case UiIcon.Restart: Restart(c); break;
            case UiIcon.Close: TwoTone(c, Cross(50, 50, 30, 10)); break;
            case UiIcon.Sound: Sound(c, off: false); break;
            case UiIcon.SoundOff: Sound(c, off: true); break;
            case UiIcon.Music: Music(c, off: false); break;
            case UiIcon.MusicOff: Music(c, off: true); break;
            // The two strokes share the point (44, 68), so their round ends merge into a smooth
            // corner.
            case UiIcon.Check: Disc(c, Rgb(0x4CC764), Rgb(0x2E9A47), Union(Capsule(28, 52, 44, 68, 7), Capsule(44, 68, 74, 36, 7))); break;
            case UiIcon.Cross: Disc(c, Rgb(0xFF5A5F), Rgb(0xC7383D), Cross(50, 50, 20, 7)); break;
            case UiIcon.Star: StarIcon(c); break;
            case UiIcon.Play: TwoTone(c, Rounded(Polygon(34, 20, 80, 50, 34, 80), 6)); break;
            case UiIcon.Hand: Hand(c); break;
        }
    }

    /// <summary>White with a grey shade below it, for tinting.</summary>
    private static void TwoTone(IconCanvas c, Shape shape)
    {
        // The lowered copy goes first; the white then hides all but a strip up to 4 units high
        // under the lower edges.
        c.Fill(Moved(shape, 0, 4), shade);
        c.Fill(shape, white);
    }

    /// <summary>
    /// The arm is measured along x and y, not along the stroke, and the round ends add r: arm 30
    /// with r 10 spans 10 to 90 about a centre of 50.
    /// </summary>
    private static Shape Cross(float cx, float cy, float arm, float r) =>
        Union(Capsule(cx - arm, cy - arm, cx + arm, cy + arm, r), Capsule(cx + arm, cy - arm, cx - arm, cy + arm, r));

    /// <summary>A coloured disc with a darker rim and a white sign on it.</summary>
    private static void Disc(IconCanvas c, Vector4 face, Vector4 rim, Shape sign)
    {
        // The two circles differ in centre and radius, so the rim shows 6 units at the bottom (98
        // against 92), 2 at the sides and none at the top.
        c.Fill(Circle(50, 52, 46), rim);
        c.Fill(Circle(50, 48, 44), face);
        c.Fill(Moved(sign, 0, 3), rim);
        c.Fill(sign, white);
    }

    private static void Coin(IconCanvas c)
    {
        Vector4 rim = Rgb(0xE09A12), face = Rgb(0xFFC83A), light = Rgb(0xFFE38A);
        c.Fill(Circle(50, 53, 45), Rgb(0xC27C0A));
        c.Fill(Circle(50, 49, 45), rim);
        c.Fill(Circle(50, 49, 37), face);
        c.Fill(Ring(50, 49, 30, 2.5f), rim);
        c.Fill(Moved(Star(50, 50, 19, 8.5f), 0, 2), rim);
        c.Fill(Star(50, 49, 19, 8.5f), light);
        // Angles grow clockwise from the right, so 200 to 250 puts this glint at the upper left,
        // across the edge of face and rim.
        c.Fill(Arc(50, 49, 37, 3.5f, 200, 250), Rgb(0xFFF1C2, 0.8f));
    }

    /// <summary>
    /// The triangle's top corners lie just inside the circles' outer edges at y 44 (14.5 against
    /// about 13.7), so the outline has no step there. Rounding then grows the whole shape by 3.
    /// </summary>
    private static Shape HeartShape(float dy) =>
        Moved(Rounded(Union(Circle(32, 36, 20), Circle(68, 36, 20), Polygon(14.5f, 44, 85.5f, 44, 50, 82)), 3), 0, dy);

    private static void Heart(IconCanvas c)
    {
        c.Fill(HeartShape(4), Rgb(0xC92E4B));
        c.Fill(HeartShape(0), Rgb(0xFF4D6D));
        c.Fill(Circle(33, 34, 8), Rgb(0xFFFFFF, 0.55f));
    }

    private static void Magnet(IconCanvas c)
    {
        // 48 - p.Y is negative below y 48, so the intersection keeps the lower half of the ring.
        // Its band runs from radius 17 to 37, which meets the legs exactly at x 13 to 33 and 67 to
        // 87.
        Shape u = Union(Intersect(Ring(50, 48, 27, 10), p => 48 - p.Y), Box(23, 32, 10, 16), Box(77, 32, 10, 16));
        Shape tips = Union(Box(23, 20, 10, 8), Box(77, 20, 10, 8));
        c.Fill(Moved(Union(u, tips), 0, 4), Rgb(0xB3262C));
        c.Fill(u, Rgb(0xFF5A5F));
        c.Fill(tips, Rgb(0xE4E8EE));
        c.Fill(Union(Box(23, 27, 10, 1.5f), Box(77, 27, 10, 1.5f)), Rgb(0xA8B0BC));
        c.Fill(Arc(50, 48, 27, 3, 120, 160), Rgb(0xFFFFFF, 0.45f));
    }

    private static void Shuffle(IconCanvas c)
    {
        // Two crossing routes of three strokes each; neighbouring strokes share an end point,
        // which keeps the bends round.
        Shape arrows = Union(
            Capsule(16, 70, 36, 70, 6), Capsule(36, 70, 62, 32, 6), Capsule(62, 32, 72, 32, 6),
            Capsule(16, 30, 36, 30, 6), Capsule(36, 30, 62, 68, 6), Capsule(62, 68, 72, 68, 6),
            Rounded(Polygon(70, 18, 90, 32, 70, 46), 2), Rounded(Polygon(70, 54, 90, 68, 70, 82), 2));
        c.Fill(Moved(arrows, 0, 4), Rgb(0x2277C9));
        c.Fill(arrows, Rgb(0x3DA5F5));
        // A negative grow shrinks the shape: strokes of radius 6 become a white core of 2.5 with a
        // blue edge of 3.5.
        c.Fill(arrows, white, -3.5f);
    }

    private static void Fever(IconCanvas c)
    {
        // The layers get smaller from here on, so each colour stays visible as a border round the
        // next.
        Shape outer = Rounded(Union(Circle(50, 64, 27), Polygon(24, 60, 76, 60, 58, 30, 50, 6, 42, 30)), 2);
        Shape inner = Union(Circle(50, 70, 15), Polygon(36, 68, 64, 68, 50, 34));
        c.Fill(Moved(outer, 0, 4), Rgb(0xD9452A));
        c.Fill(outer, Rgb(0xFF7A3D));
        c.Fill(inner, Rgb(0xFFD85C));
        c.Fill(Circle(50, 74, 7), Rgb(0xFFF4C2));
    }

    private static void Lock(IconCanvas c)
    {
        Shape shackle = Union(Intersect(Ring(50, 40, 19, 6), p => 40 - p.Y), Box(31, 46, 6, 8), Box(69, 46, 6, 8));
        Shape body = Box(50, 64, 32, 26, 9);
        c.Fill(Moved(Union(shackle, body), 0, 4), Rgb(0x7B8494));
        c.Fill(shackle, Rgb(0xC3CAD5));
        c.Fill(body, Rgb(0xFFC83A));
        c.Fill(Box(50, 46, 30, 6, 4), Rgb(0xFFDD7A));
        // The keyhole is painted over the body, not cut out, so the background does not show
        // through it.
        Shape keyhole = Union(Circle(50, 60, 7), Box(50, 70, 3.5f, 9, 2));
        c.Fill(keyhole, Rgb(0x8A5A0C));
    }

    /// <summary>
    /// Centred at y 48 to match the disc's face, not the middle of the canvas.
    /// </summary>
    private static void Plus(IconCanvas c) =>
        Disc(c, Rgb(0x4CC764), Rgb(0x2E9A47), Union(Box(50, 48, 26, 8, 5), Box(50, 48, 8, 26, 5)));

    private static void Gear(IconCanvas c)
    {
        // Four bars through the centre make eight teeth.
        var teeth = new Shape[5];
        for (int i = 0; i < 4; i++) teeth[i] = TurnedBox(50, 50, 10, 45, 3, i * 45f);
        teeth[4] = Circle(50, 50, 33);
        // The hole is subtracted after the union, because the bars run through the centre and
        // would otherwise fill it.
        Shape gear = Subtract(Union(teeth), Circle(50, 50, 13));
        TwoTone(c, gear);
    }

    private static void Home(IconCanvas c)
    {
        Shape house = Union(Rounded(Polygon(50, 12, 90, 48, 10, 48), 3), Box(50, 64, 28, 24, 5));
        // The door reaches y 89, one unit past the house's bottom edge at 88, so no sliver of wall
        // closes the doorway.
        Shape door = Box(50, 76, 9, 13, 4);
        c.Fill(Moved(Subtract(house, door), 0, 4), shade);
        c.Fill(Subtract(house, door), white);
    }

    private static void Restart(IconCanvas c)
    {
        // Arc needs its end angle above its start: -60 to 200 sweeps 260 degrees through 0, while
        // 300 to 200 would leave just the two end dots. The arrow head covers the end at -60.
        Shape arrow = Union(Arc(50, 54, 28, 8, -60, 200), Rounded(Polygon(58, 10, 84, 30, 56, 42), 2));
        TwoTone(c, arrow);
    }

    private static void Sound(IconCanvas c, bool off)
    {
        // The speaker is the same in both states; a cross takes the place of the waves when off.
        Shape speaker = Rounded(Union(Box(22, 50, 10, 13), Polygon(26, 37, 50, 16, 50, 84, 26, 63)), 3);
        Shape waves = off
            ? Cross(76, 50, 12, 6)
            : Union(Arc(52, 50, 20, 5, -45, 45), Arc(52, 50, 34, 5, -45, 45));
        TwoTone(c, Union(speaker, waves));
    }

    private static void Music(IconCanvas c, bool off)
    {
        // The stems end at the centres of the note heads, and the slanted beam runs between the
        // stems' outer edges, 35.5 and 84.5.
        Shape note = Union(
            TurnedBox(30, 74, 13, 10, 10, -20), TurnedBox(70, 66, 13, 10, 10, -20),
            Box(40, 46, 4.5f, 28), Box(80, 38, 4.5f, 28),
            Polygon(35.5f, 18, 84.5f, 8, 84.5f, 22, 35.5f, 32));
        TwoTone(c, note);
        if (off)
        {
            // The wider dark stroke goes under the red one and leaves a border of 3 units, which
            // sets the slash apart from the note.
            c.Fill(Capsule(16, 16, 84, 84, 9), Rgb(0x2B2F3A, 0.9f));
            c.Fill(Capsule(16, 16, 84, 84, 6), Rgb(0xFF5A5F));
        }
    }

    private static void StarIcon(IconCanvas c)
    {
        // Rounding adds 3 to the star's size, so its points need that much room beyond the radius
        // of 44.
        Shape star = Rounded(Star(50, 52, 44, 19), 3);
        c.Fill(Moved(star, 0, 4), Rgb(0xE09A12));
        c.Fill(star, Rgb(0xFFC83A));
        c.Fill(Rounded(Star(50, 52, 24, 11), 2), Rgb(0xFFE38A));
    }

    /// <summary>A pointing hand, white with a dark outline, the finger tip at the top centre.</summary>
    private static void Hand(IconCanvas c)
    {
        Shape hand = Union(
            Capsule(44, 12, 44, 56, 9),
            Box(56, 68, 24, 22, 12),
            Capsule(60, 44, 60, 56, 8), Capsule(74, 48, 74, 58, 7),
            Capsule(30, 60, 20, 46, 7));
        // Growing the union as a whole outlines the silhouette; the white fill then covers any ink
        // between overlapping fingers and palm.
        c.Fill(hand, ink, 4f);
        c.Fill(hand, white);
        c.Fill(Box(56, 84, 20, 4, 4), shade);
    }
}
