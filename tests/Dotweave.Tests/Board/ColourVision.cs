/*
 * Converts packed 0xRRGGBB colours to luminance, contrast ratios and Lab coordinates, and measures
 * how different two Lab colours look. Linear undoes the sRGB curve for one channel and feeds both
 * Luminance and ToLab. ToLab can first bend the linear values with a matrix from Simulations, and
 * DeltaE2000 then compares two of its results. Both colours of a pair must go through the same
 * matrix for their difference to mean anything.
 */
namespace Dotweave.Tests.Board;

/// <summary>
/// Colour-vision arithmetic for checking a palette: Machado, Oliveira and Fernandes' full-severity
/// simulations of protanopia, deuteranopia and tritanopia, CIELAB and the CIEDE2000 difference.
/// </summary>
public static class ColourVision
{
    /// <summary>
    /// Rows give the simulated red, green and blue, columns weigh the linear input channels. A row
    /// sums to about 1 (0.152286 + 1.052583 - 0.204868), so greys stay grey. A null matrix makes
    /// ToLab skip the simulation.
    /// </summary>
    public static readonly (string vision, double[,]? matrix)[] Simulations =
    {
        ("normal vision", null),
        ("protanopia", new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } }),
        ("deuteranopia", new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } }),
        ("tritanopia", new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } }),
    };

    private static double Linear(uint rgb, int shift)
    {
        double c = ((rgb >> shift) & 0xFF) / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    public static double Luminance(uint rgb) => 0.2126 * Linear(rgb, 16) + 0.7152 * Linear(rgb, 8) + 0.0722 * Linear(rgb, 0);

    /// <summary>
    /// The order of the arguments does not matter, and the 0.05 keeps black from dividing by zero:
    /// white on black gives 1.05 / 0.05 = 21.
    /// </summary>
    public static double Contrast(uint a, uint b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    public static (double L, double a, double b) ToLab(uint rgb, double[,]? simulation)
    {
        double[] v = { Linear(rgb, 16), Linear(rgb, 8), Linear(rgb, 0) };
        if (simulation != null)
        {
            var s = new double[3];
            // Pure green under protanopia yields a red of 1.052583, which the clamp brings back to
            // 1. Results go to a separate array because the later rows still need the unmodified
            // input.
            for (int i = 0; i < 3; i++)
                s[i] = Math.Clamp(simulation[i, 0] * v[0] + simulation[i, 1] * v[1] + simulation[i, 2] * v[2], 0, 1);
            v = s;
        }
        double x = (0.4124 * v[0] + 0.3576 * v[1] + 0.1805 * v[2]) / 0.95047;
        double y = 0.2126 * v[0] + 0.7152 * v[1] + 0.0722 * v[2];
        double z = (0.0193 * v[0] + 0.1192 * v[1] + 0.9505 * v[2]) / 1.08883;
        // The linear branch avoids the steep cube root near zero; F(0) = 16/116 makes the
        // lightness of black exactly 0.
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116.0;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    /// <summary>
    /// CIEDE2000 with the lightness weight <paramref name="kL"/> (1 for the standard formula; 2
    /// counts a lightness step half, so two shades of one hue come out close, as they look on a board).
    /// </summary>
    public static double DeltaE2000((double L, double a, double b) p, (double L, double a, double b) q, double kL = 1)
    {
        static double Rad(double deg) => deg * Math.PI / 180;
        static double Deg(double rad) => rad * 180 / Math.PI;
        double c1 = Math.Sqrt(p.a * p.a + p.b * p.b), c2 = Math.Sqrt(q.a * q.a + q.b * q.b);
        double cBar = (c1 + c2) / 2, c7 = Math.Pow(cBar, 7);
        double g = 0.5 * (1 - Math.Sqrt(c7 / (c7 + Math.Pow(25, 7))));
        double a1 = (1 + g) * p.a, a2 = (1 + g) * q.a;
        double c1p = Math.Sqrt(a1 * a1 + p.b * p.b), c2p = Math.Sqrt(a2 * a2 + q.b * q.b);
        double h1 = (Deg(Math.Atan2(p.b, a1)) + 360) % 360, h2 = (Deg(Math.Atan2(q.b, a2)) + 360) % 360;
        double dL = q.L - p.L, dC = c2p - c1p;
        // Takes the short way round the hue circle: 350 to 10 degrees is -340, which becomes 20. A
        // grey has no hue, so the difference is 0.
        double dh = c1p * c2p == 0 ? 0 : h2 - h1 > 180 ? h2 - h1 - 360 : h2 - h1 < -180 ? h2 - h1 + 360 : h2 - h1;
        double dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));
        double lBar = (p.L + q.L) / 2, cBarP = (c1p + c2p) / 2;
        // The mean must also cross zero correctly: 350 and 10 average to 0, not 180. For a grey
        // its own angle is 0, so the sum is simply the other colour's hue.
        double hBar = c1p * c2p == 0 ? h1 + h2 : Math.Abs(h1 - h2) <= 180 ? (h1 + h2) / 2 : h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        double t = 1 - 0.17 * Math.Cos(Rad(hBar - 30)) + 0.24 * Math.Cos(Rad(2 * hBar)) + 0.32 * Math.Cos(Rad(3 * hBar + 6)) - 0.20 * Math.Cos(Rad(4 * hBar - 63));
        double dTheta = 30 * Math.Exp(-Math.Pow((hBar - 275) / 25, 2));
        double cp7 = Math.Pow(cBarP, 7);
        double rc = 2 * Math.Sqrt(cp7 / (cp7 + Math.Pow(25, 7)));
        double sl = kL * (1 + 0.015 * Math.Pow(lBar - 50, 2) / Math.Sqrt(20 + Math.Pow(lBar - 50, 2)));
        double sc = 1 + 0.045 * cBarP, sh = 1 + 0.015 * cBarP * t;
        double rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        return Math.Sqrt(Math.Pow(dL / sl, 2) + Math.Pow(dC / sc, 2) + Math.Pow(dH / sh, 2) + rt * (dC / sc) * (dH / sh));
    }
}
