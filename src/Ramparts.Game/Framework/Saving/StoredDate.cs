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
}
