using System.Globalization;

namespace Vyzhit.Engine;

/// <summary>
/// Number text for labels. Whole numbers round half away from zero (2.5 shows "3", -2.5 shows "-3"), as the "0"
/// format does; a value that rounds to zero shows "0", never "-0". Whole numbers from -100 to 1000 come from a
/// cache, so a health or ammo label that changes every frame makes no garbage.
/// </summary>
public static class UiFormat
{
    private const int CacheMin = -100;
    private const int CacheMax = 1000;
    private static readonly string?[] Cache = new string?[CacheMax - CacheMin + 1];

    // Texts of whole values in a .NET format, by format (a distance in metres that changes as the player walks).
    private static readonly Dictionary<string, string[]> Formatted = new(StringComparer.Ordinal);

    /// <summary>
    /// <paramref name="value"/> in the .NET number <paramref name="format"/>, as <c>value.ToString(format)</c> in the
    /// invariant culture; the texts of all whole values from -100 to 1000 (negative zero aside) are made at a format's first use and kept.
    /// </summary>
    public static string Format(float value, string format)
    {
        if (value < CacheMin || value > CacheMax || value != MathF.Floor(value) || (value == 0f && float.IsNegative(value)))
            return value.ToString(format, CultureInfo.InvariantCulture);
        lock (Formatted)
        {
            if (!Formatted.TryGetValue(format, out var texts))
            {
                // All at once: a value seen for the first time (a distance counting down) makes nothing either.
                texts = new string[CacheMax - CacheMin + 1];
                for (var i = 0; i < texts.Length; i++) texts[i] = ((float)(i + CacheMin)).ToString(format, CultureInfo.InvariantCulture);
                Formatted[format] = texts;
            }
            return texts[(int)value - CacheMin];
        }
    }

    /// <summary>The value rounded half away from zero; negative zero becomes zero.</summary>
    public static double RoundWhole(float value)
    {
        var r = Math.Round((double)value, MidpointRounding.AwayFromZero);
        return r == 0 ? 0 : r; // folds -0 into 0
    }

    /// <summary>The value as a whole number: "0" format, rounding half away from zero.</summary>
    public static string Whole(float value) => WholeOfRounded(RoundWhole(value));

    public static string Whole(int value) => WholeOfRounded(value);

    /// <summary>Text of a value already rounded by <see cref="RoundWhole"/>.</summary>
    public static string WholeOfRounded(double rounded)
    {
        if (double.IsNaN(rounded)) return "NaN";
        if (double.IsInfinity(rounded)) return rounded > 0 ? "Infinity" : "-Infinity";
        if (rounded >= CacheMin && rounded <= CacheMax)
        {
            var i = (int)rounded - CacheMin;
            return Cache[i] ??= ((int)rounded).ToString(CultureInfo.InvariantCulture);
        }
        if (Math.Abs(rounded) < 9e18) return ((long)rounded).ToString(CultureInfo.InvariantCulture);
        return rounded.ToString("0", CultureInfo.InvariantCulture);
    }
}
