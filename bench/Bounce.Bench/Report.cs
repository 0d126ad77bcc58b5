using System.Globalization;

namespace Bounce.Bench;

/// <summary>Prints one aligned figure per line so runs are easy to compare.</summary>
internal static class Report
{
    public static void Line(string group, string name, double value) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{group,-10} {name,-34} {value,14:0.###}"));
}
