/*
 * Turns a packed RGB colour into CIELAB as a given kind of viewer sees it, and measures the
 * difference between two such colours. Lab undoes the sRGB curve, applies the vision's matrix and
 * hands the result to LabOfLinear; Distance does this for both colours and passes them to
 * Ciede2000. Everything is a pure function over constant tables, so calls may come in any order.
 */
namespace Fletch.EndToEnd.Tests.Screenshots;

/// <summary>
/// How a colour looks under the three common colour-vision deficiencies, and how far apart two colours look: the
/// simulation matrices of Machado, Oliveira and Fernandes (2009) at severity 1.0 (protanopia, deuteranopia,
/// tritanopia), applied to linear sRGB, and the CIEDE2000 colour difference in CIELAB (D65).
/// </summary>
internal static class ColourVision
{
    /// <summary>
    /// The position is the vision number taken by Lab and Distance, so the order must match
    /// s_matrices.
    /// </summary>
    public static readonly string[] Visions = ["normal", "protanopia", "deuteranopia", "tritanopia"];

    /// <summary>
    /// Rows give the seen red, green and blue. Each row sums to 1 within rounding, which is what
    /// leaves greys unchanged.
    /// </summary>
    private static readonly double[][,] s_matrices =
    [
        new double[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } },
        new double[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        new double[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        new double[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
    ];

    /// <summary>A 0xRRGGBB colour as a viewer with the vision of that index of <see cref="Visions"/> sees it, in CIELAB.</summary>
    public static (double L, double A, double B) Lab(int rgb, int vision)
    {
        double[] linear = [Linear((rgb >> 16) & 0xFF), Linear((rgb >> 8) & 0xFF), Linear(rgb & 0xFF)];
        var m = s_matrices[vision];
        double[] seen = new double[3];
        for (var row = 0; row < 3; row++)
        {
            // The matrices can leave the displayable range: pure green under protanopia gives
            // 1.052583 for red, which becomes 1.
            seen[row] = Math.Clamp((m[row, 0] * linear[0]) + (m[row, 1] * linear[1]) + (m[row, 2] * linear[2]), 0, 1);
        }

        return LabOfLinear(seen[0], seen[1], seen[2]);
    }

    /// <summary>CIEDE2000 between two colours as seen with one vision.</summary>
    public static double Distance(int first, int second, int vision) => Ciede2000(Lab(first, vision), Lab(second, vision));

    public static double Ciede2000((double L, double A, double B) first, (double L, double A, double B) second)
    {
        var (l1, a1, b1) = first;
        var (l2, a2, b2) = second;
        double meanChroma = (Math.Sqrt((a1 * a1) + (b1 * b1)) + Math.Sqrt((a2 * a2) + (b2 * b2))) / 2;
        // Stretches the a axis for dull colours: g is 0.5 at zero chroma, about 0.146 at 25, and
        // nears 0 for vivid ones.
        double g = 0.5 * (1 - Math.Sqrt(Pow7(meanChroma) / (Pow7(meanChroma) + Pow7(25))));
        double a1p = (1 + g) * a1;
        double a2p = (1 + g) * a2;
        double c1p = Math.Sqrt((a1p * a1p) + (b1 * b1));
        double c2p = Math.Sqrt((a2p * a2p) + (b2 * b2));
        double h1p = Hue(b1, a1p);
        double h2p = Hue(b2, a2p);

        double dLp = l2 - l1;
        double dCp = c2p - c1p;
        double dhp = 0;
        // A grey has no hue, so the hue difference stays 0 when either chroma is 0.
        if (c1p * c2p != 0)
        {
            dhp = h2p - h1p;
            // Takes the short way round the circle: 350 to 10 degrees gives -340, which becomes
            // 20.
            dhp = dhp > 180 ? dhp - 360 : dhp < -180 ? dhp + 360 : dhp;
        }

        double dHp = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Radians(dhp / 2));
        double meanL = (l1 + l2) / 2;
        double meanC = (c1p + c2p) / 2;
        // With a grey, its hue is 0 and the sum is the other colour's hue. Otherwise the mean lies
        // on the shorter arc: 340 and 10 give 355, not 175.
        double meanH = c1p * c2p == 0 ? h1p + h2p
            : Math.Abs(h1p - h2p) <= 180 ? (h1p + h2p) / 2
            : h1p + h2p < 360 ? (h1p + h2p + 360) / 2
            : (h1p + h2p - 360) / 2;
        double t = 1 - (0.17 * Math.Cos(Radians(meanH - 30))) + (0.24 * Math.Cos(Radians(2 * meanH)))
            + (0.32 * Math.Cos(Radians((3 * meanH) + 6))) - (0.20 * Math.Cos(Radians((4 * meanH) - 63)));
        double dTheta = 30 * Math.Exp(-Math.Pow((meanH - 275) / 25, 2));
        double rc = 2 * Math.Sqrt(Pow7(meanC) / (Pow7(meanC) + Pow7(25)));
        double sl = 1 + (0.015 * Math.Pow(meanL - 50, 2) / Math.Sqrt(20 + Math.Pow(meanL - 50, 2)));
        double sc = 1 + (0.045 * meanC);
        double sh = 1 + (0.015 * meanC * t);
        // Couples chroma and hue differences around hue 275, in the blues, and fades out away from
        // it.
        double rt = -Math.Sin(Radians(2 * dTheta)) * rc;
        return Math.Sqrt(Math.Pow(dLp / sl, 2) + Math.Pow(dCp / sc, 2) + Math.Pow(dHp / sh, 2) + (rt * (dCp / sc) * (dHp / sh)));
    }

    private static (double L, double A, double B) LabOfLinear(double r, double g, double b)
    {
        // sRGB primaries to XYZ, relative to the D65 white.
        double x = ((0.4124564 * r) + (0.3575761 * g) + (0.1804375 * b)) / 0.95047;
        // Needs no division, as these weights already sum to 1 for white.
        double y = (0.2126729 * r) + (0.7151522 * g) + (0.0721750 * b);
        double z = ((0.0193339 * r) + (0.1191920 * g) + (0.9503041 * b)) / 1.08883;
        double fx = F(x);
        double fy = F(y);
        double fz = F(z);
        return ((116 * fy) - 16, 500 * (fx - fy), 200 * (fy - fz));

        // Cube root with a straight line near black; both branches give 6/29 at the threshold, so
        // there is no jump.
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : ((24389.0 / 27 * t) + 16) / 116;
    }

    private static double Linear(int channel)
    {
        // Channels up to 10 fall on the linear part; 128 gives about 0.216.
        double c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    private static double Hue(double b, double a)
    {
        if (a == 0 && b == 0)
        {
            return 0;
        }

        // Atan2 returns -180 to 180, and the mean hue formula expects 0 to 360, so -90 becomes
        // 270.
        double degrees = Math.Atan2(b, a) * 180 / Math.PI;
        return degrees < 0 ? degrees + 360 : degrees;
    }

    private static double Radians(double degrees) => degrees * Math.PI / 180;

    private static double Pow7(double value) => Math.Pow(value, 7);
}
