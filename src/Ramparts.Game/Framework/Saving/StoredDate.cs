using System.Globalization;

namespace Ramparts.Game.Framework.Saving;

/// <summary>
/// The one form dates are stored in: UTC as the invariant round-trip text
/// ("2024-03-09T13:05:06.0000000Z"). It reads the same under every culture and names one moment
/// whatever the time zone or a change of summer time, which a local date in the device's own
/// form does not.
/// </summary>
public static class StoredDate
{
    const string Form = "o";

    public static string ToText(DateTime utc) => utc.ToUniversalTime().ToString(Form, CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a stored date as UTC. Only the stored form with its zone ("Z" or an offset) counts: a
    /// date without one could be any of a day's worth of moments.
    /// </summary>
    public static bool TryRead(string? text, out DateTime utc)
    {
        if (DateTime.TryParseExact(text, Form, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out utc)
            && utc.Kind != DateTimeKind.Unspecified)
        {
            utc = utc.ToUniversalTime();
            return true;
        }
        utc = default;
        return false;
    }

    static readonly CultureInfo _unitedStates = CultureInfo.GetCultureInfo("en-US");

    /// <summary>
    /// Reads a date in the stored form, or else as earlier builds wrote it: the local time in the
    /// general form of <paramref name="culture"/> (the device's), or of the United States, the form
    /// most such records were written in. <paramref name="storedForm"/> tells which, so a caller
    /// can write a date read in an older form again in the stored one.
    /// </summary>
    public static bool TryReadAnyForm(string? text, CultureInfo culture, out DateTime utc, out bool storedForm)
    {
        storedForm = TryRead(text, out utc);
        if (storedForm) return true;
        var spaced = Spaced(text ?? "");
        foreach (var form in new[] { culture, _unitedStates })
        {
            // The general form; some cultures' patterns space the time from "PM" with a narrow space, a typed record with a plain one.
            var format = form.DateTimeFormat;
            string pattern = Spaced(format.ShortDatePattern + " " + format.LongTimePattern);
            if (!DateTime.TryParseExact(spaced, pattern, form, DateTimeStyles.AssumeLocal, out var local)) continue;
            utc = local.ToUniversalTime();
            return true;
        }
        utc = default;
        return false;
    }

    static string Spaced(string text) => text.Replace('\u202F', ' ').Replace('\u00A0', ' ');
}
