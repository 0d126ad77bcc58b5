namespace Tarnix.UI;

/// <summary>The wheel's draw, apart from its screen: entry k wins with weight(k) / total, summed in 64 bits.</summary>
public static class WheelDraw
{
    /// <summary>
    /// The drawn entry for <paramref name="random"/> (0 ≤ r &lt; max); -1 when the weights add up to
    /// nothing. Negative weights count as 0.
    /// </summary>
    public static int Pick(IReadOnlyList<Tarnix.Manager.SpinRewardCurrency> entries, Func<long, long> random)
    {
        long total = 0;
        foreach (var e in entries) total += Math.Max(0, e.weight);
        if (total <= 0) return -1;
        long r = random(total);
        long sum = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            sum += Math.Max(0, entries[i].weight);
            if (sum > r) return i;
        }
        return -1;
    }
}
