/*
 * Holds one endpoint's fault as an immutable value and converts it to and from text. TryParse does
 * all the reading, and Parse wraps it to throw FormatException where TryParse returns false.
 * FaultSwitches keeps these values by endpoint key and treats the kind None as having no switch.
 */
using System.Globalization;

namespace Kesto.Servers.Faults;

/// <summary>
/// How an endpoint misbehaves. Text forms: "none", "down", "slow:N" (N seconds), "500", "garbage", "404",
/// "huge:N" (N megabytes).
/// </summary>
public readonly record struct FaultMode(FaultKind Kind, TimeSpan Delay, int Megabytes = 0)
{
    public const string Forms = "\"none\", \"down\", \"slow:N\" (N seconds), \"500\", \"garbage\", \"404\", \"huge:N\" (N megabytes)";

    /// <summary>The largest body "huge:N" sends, in megabytes.</summary>
    public const int MaxHugeMegabytes = 4096;

    public static FaultMode None => new(FaultKind.None, TimeSpan.Zero);
    public static FaultMode Down => new(FaultKind.Down, TimeSpan.Zero);
    public static FaultMode Error500 => new(FaultKind.Error500, TimeSpan.Zero);
    public static FaultMode Garbage => new(FaultKind.Garbage, TimeSpan.Zero);
    public static FaultMode NotFoundHtml => new(FaultKind.NotFoundHtml, TimeSpan.Zero);

    public static FaultMode Huge(int megabytes) =>
        megabytes > 0 ? new(FaultKind.Huge, TimeSpan.Zero, megabytes) : throw new ArgumentOutOfRangeException(nameof(megabytes));

    public static FaultMode Slow(TimeSpan delay) =>
        delay >= TimeSpan.Zero ? new(FaultKind.Slow, delay) : throw new ArgumentOutOfRangeException(nameof(delay));

    public static FaultMode Parse(string text) =>
        TryParse(text, out var mode) ? mode : throw new FormatException($"\"{text}\" is not a fault mode; use one of {Forms}.");

    public static bool TryParse(string? text, out FaultMode mode)
    {
        // Set before the switch, so the out value is None on every false return as well as for
        // "none".
        mode = None;
        // Trimmed and lower-cased first, so " Slow:2 " is accepted. Null text stays null, which no
        // { } pattern matches, and ends in the default case.
        switch (text?.Trim().ToLowerInvariant())
        {
            case "none": return true;
            case "down": mode = Down; return true;
            case "500": mode = Error500; return true;
            case "garbage": mode = Garbage; return true;
            case "404": mode = NotFoundHtml; return true;
            case { } t when t.StartsWith("slow:", StringComparison.Ordinal):
                // Fractions and exponents are accepted: "slow:1.5" gives 1.5 seconds. The checks
                // run before FromSeconds and Slow, which throw on NaN, overflow or a negative
                // delay; stopping at half of TimeSpan.MaxValue keeps rounding away from the limit.
                if (!double.TryParse(t["slow:".Length..], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
                    || !double.IsFinite(seconds) || seconds < 0 || seconds > TimeSpan.MaxValue.TotalSeconds / 2)
                {
                    return false;
                }

                mode = Slow(TimeSpan.FromSeconds(seconds));
                return true;
            case { } t when t.StartsWith("huge:", StringComparison.Ordinal):
                // NumberStyles.None admits digits only, so "huge:+5" and "huge: 5" fail. 4096
                // passes; 0 and 4097 do not.
                if (!int.TryParse(t["huge:".Length..], NumberStyles.None, CultureInfo.InvariantCulture, out var megabytes)
                    || megabytes is < 1 or > MaxHugeMegabytes)
                {
                    return false;
                }

                mode = Huge(megabytes);
                return true;
            default: return false;
        }
    }

    /// <summary>The text form, which <see cref="Parse"/> reads back.</summary>
    public override string ToString() => Kind switch
    {
        FaultKind.Down => "down",
        FaultKind.Slow => "slow:" + Delay.TotalSeconds.ToString(CultureInfo.InvariantCulture),
        FaultKind.Error500 => "500",
        FaultKind.Garbage => "garbage",
        FaultKind.NotFoundHtml => "404",
        FaultKind.Huge => "huge:" + Megabytes.ToString(CultureInfo.InvariantCulture),
        _ => "none",
    };
}
