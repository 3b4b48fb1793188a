namespace Beltshot.LevelTool.Playing;

/// <summary>How well one ordering or prediction of the levels follows another: rank correlation and mean absolute error.</summary>
public static class Agreement
{
    /// <summary>Spearman's rank correlation (ties share their mean rank); NaN with fewer than two values or no spread in either.</summary>
    public static double Spearman(IReadOnlyList<double> a, IReadOnlyList<double> b)
    {
        if (a.Count != b.Count) throw new ArgumentException("the two lists differ in length");
        if (a.Count < 2) return double.NaN;
        double[] ra = Ranks(a), rb = Ranks(b);
        double ma = ra.Average(), mb = rb.Average(), sab = 0, saa = 0, sbb = 0;
        for (int i = 0; i < ra.Length; i++)
        {
            sab += (ra[i] - ma) * (rb[i] - mb);
            saa += (ra[i] - ma) * (ra[i] - ma);
            sbb += (rb[i] - mb) * (rb[i] - mb);
        }
        return saa == 0 || sbb == 0 ? double.NaN : sab / Math.Sqrt(saa * sbb);
    }

    /// <summary>The correlation a rank correlation over <paramref name="n"/> levels must pass to differ from none at the 5% level (about 1.96 / √(n − 1)).</summary>
    public static double SpearmanCritical(int n) => n < 3 ? double.NaN : 1.96 / Math.Sqrt(n - 1);

    public static double MeanAbsoluteError(IReadOnlyList<double> a, IReadOnlyList<double> b)
    {
        if (a.Count != b.Count) throw new ArgumentException("the two lists differ in length");
        if (a.Count == 0) return double.NaN;
        double sum = 0;
        for (int i = 0; i < a.Count; i++) sum += Math.Abs(a[i] - b[i]);
        return sum / a.Count;
    }

    private static double[] Ranks(IReadOnlyList<double> values)
    {
        int[] order = Enumerable.Range(0, values.Count).OrderBy(i => values[i]).ToArray();
        var ranks = new double[values.Count];
        for (int i = 0; i < order.Length;)
        {
            int j = i;
            while (j + 1 < order.Length && values[order[j + 1]] == values[order[i]]) j++;
            double rank = (i + j) / 2.0 + 1;
            for (int k = i; k <= j; k++) ranks[order[k]] = rank;
            i = j + 1;
        }
        return ranks;
    }
}
