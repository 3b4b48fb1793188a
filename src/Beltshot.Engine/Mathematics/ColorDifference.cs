namespace Beltshot.Engine.Mathematics;

/// <summary>A colour in CIE L*a*b* (D65 white): L from 0 (black) to 100 (white), a green to red, b blue to yellow.</summary>
public readonly record struct Lab(double L, double A, double B);

/// <summary>
/// How different two colours look: CIEDE2000 (ΔE00), worked out from the published formula. A ΔE00 of about 1
/// is the smallest difference a trained eye sees side by side; a game's pieces need far more than that.
/// </summary>
public static class ColorDifference
{
    private const double Pow25To7 = 6103515625.0; // 25^7

    /// <summary>An sRGB colour (its alpha ignored) in L*a*b*, through linear light and CIE XYZ with the D65 white.</summary>
    public static Lab ToLab(Color color)
    {
        double r = Linear(color.R), g = Linear(color.G), b = Linear(color.B);
        double x = 0.4124564 * r + 0.3575761 * g + 0.1804375 * b;
        double y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        double z = 0.0193339 * r + 0.1191920 * g + 0.9503041 * b;
        double fx = F(x / 0.95047), fy = F(y), fz = F(z / 1.08883);
        return new Lab(116.0 * fy - 16.0, 500.0 * (fx - fy), 200.0 * (fy - fz));
    }

    public static double Ciede2000(Color first, Color second) => Ciede2000(ToLab(first), ToLab(second));

    /// <summary>ΔE00 with the reference conditions' weights (kL = kC = kH = 1); symmetric in its two colours.</summary>
    public static double Ciede2000(Lab first, Lab second)
    {
        // Chroma before and after the a* axis is stretched for near-neutral colours.
        double c1 = Math.Sqrt(first.A * first.A + first.B * first.B);
        double c2 = Math.Sqrt(second.A * second.A + second.B * second.B);
        double meanC7 = Math.Pow(0.5 * (c1 + c2), 7.0);
        double g = 0.5 * (1.0 - Math.Sqrt(meanC7 / (meanC7 + Pow25To7)));
        double a1 = (1.0 + g) * first.A, a2 = (1.0 + g) * second.A;
        double cp1 = Math.Sqrt(a1 * a1 + first.B * first.B);
        double cp2 = Math.Sqrt(a2 * a2 + second.B * second.B);
        double hp1 = Hue(first.B, a1), hp2 = Hue(second.B, a2);
        bool neutral = cp1 * cp2 == 0.0;

        double dL = second.L - first.L;
        double dC = cp2 - cp1;
        double dh = 0.0;
        if (!neutral)
        {
            dh = hp2 - hp1;
            if (dh > 180.0) dh -= 360.0;
            else if (dh < -180.0) dh += 360.0;
        }
        double dH = 2.0 * Math.Sqrt(cp1 * cp2) * Math.Sin(Radians(dh * 0.5));

        double meanL = 0.5 * (first.L + second.L);
        double meanCp = 0.5 * (cp1 + cp2);
        double meanH;
        if (neutral) meanH = hp1 + hp2;
        else if (Math.Abs(hp1 - hp2) <= 180.0) meanH = 0.5 * (hp1 + hp2);
        else if (hp1 + hp2 < 360.0) meanH = 0.5 * (hp1 + hp2 + 360.0);
        else meanH = 0.5 * (hp1 + hp2 - 360.0);

        double t = 1.0 - 0.17 * Math.Cos(Radians(meanH - 30.0)) + 0.24 * Math.Cos(Radians(2.0 * meanH))
            + 0.32 * Math.Cos(Radians(3.0 * meanH + 6.0)) - 0.20 * Math.Cos(Radians(4.0 * meanH - 63.0));
        double turn = (meanH - 275.0) / 25.0;
        double dTheta = 30.0 * Math.Exp(-turn * turn);
        double meanCp7 = Math.Pow(meanCp, 7.0);
        double rc = 2.0 * Math.Sqrt(meanCp7 / (meanCp7 + Pow25To7));
        double l50 = (meanL - 50.0) * (meanL - 50.0);
        double sl = 1.0 + 0.015 * l50 / Math.Sqrt(20.0 + l50);
        double sc = 1.0 + 0.045 * meanCp;
        double sh = 1.0 + 0.015 * meanCp * t;
        double rt = -Math.Sin(Radians(2.0 * dTheta)) * rc;

        double lTerm = dL / sl, cTerm = dC / sc, hTerm = dH / sh;
        return Math.Sqrt(lTerm * lTerm + cTerm * cTerm + hTerm * hTerm + rt * cTerm * hTerm);
    }

    private static double Hue(double b, double a)
    {
        if (b == 0.0 && a == 0.0) return 0.0;
        double h = Math.Atan2(b, a) * (180.0 / Math.PI);
        return h < 0.0 ? h + 360.0 : h;
    }

    private static double Radians(double degrees) => degrees * (Math.PI / 180.0);

    private static double Linear(float channel)
    {
        double c = Math.Clamp(channel, 0f, 1f);
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    private static double F(double t) => t > 216.0 / 24389.0 ? Math.Cbrt(t) : (24389.0 / 27.0 * t + 16.0) / 116.0;
}
